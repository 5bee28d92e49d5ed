using PalluxEngine.Text;

namespace PalluxEngine.UI;

/// <summary>
/// The font settings of a text label, by reference: reading and writing here reads and writes the label itself,
/// so a change made here requests the label's rebuild like a change made through the label.
/// </summary>
public sealed class TextFontSettings
{
    private readonly TextLabel _label;

    internal TextFontSettings(TextLabel label) => _label = label;

    public Font? Font { get => _label.Font; set => _label.Font = value; }
    public int FontSize { get => _label.FontSize; set => _label.FontSize = value; }
    public FontStyle FontStyle { get => _label.FontStyle; set => _label.FontStyle = value; }
    public float LineSpacing { get => _label.LineSpacing; set => _label.LineSpacing = value; }
    public TextAnchor Alignment { get => _label.Alignment; set => _label.Alignment = value; }
    public bool AlignByGeometry { get => _label.AlignByGeometry; set => _label.AlignByGeometry = value; }
    public bool RichText { get => _label.SupportRichText; set => _label.SupportRichText = value; }
    public HorizontalWrapMode HorizontalOverflow { get => _label.HorizontalOverflow; set => _label.HorizontalOverflow = value; }
    public VerticalWrapMode VerticalOverflow { get => _label.VerticalOverflow; set => _label.VerticalOverflow = value; }
}
