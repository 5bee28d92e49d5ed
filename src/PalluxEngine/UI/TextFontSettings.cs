using PalluxEngine.Text;

namespace PalluxEngine.UI;

/// <summary>
/// The font settings of a text label, held by reference: a change made here requests the label's rebuild
/// like a change made through the label.
/// </summary>
public sealed class TextFontSettings
{
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _alignByGeometry;
    private bool _richText = true;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;

    internal Action? Changed;

    public Font? Font { get => _font; set => Set(ref _font, value); }
    public int FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public FontStyle FontStyle { get => _fontStyle; set => Set(ref _fontStyle, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public bool AlignByGeometry { get => _alignByGeometry; set => Set(ref _alignByGeometry, value); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => Set(ref _horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => Set(ref _verticalOverflow, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke();
    }
}
