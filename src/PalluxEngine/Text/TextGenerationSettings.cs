using System.Numerics;

namespace PalluxEngine.Text;

/// <summary>
/// Everything a text generator needs besides the text. Sizes are in generator units: pixels of the
/// glyph atlas, that is layout units times <see cref="ScaleFactor"/>.
/// </summary>
public readonly record struct TextGenerationSettings
{
    public Font? Font { get; init; }
    public Color Color { get; init; }
    /// <summary>Font size in layout units (points); glyphs are rasterised at size × scale factor pixels.</summary>
    public int FontSize { get; init; }
    public float LineSpacing { get; init; }
    public bool RichText { get; init; }
    public float ScaleFactor { get; init; }
    public FontStyle FontStyle { get; init; }
    public TextAnchor TextAnchor { get; init; }
    /// <summary>Aligns lines by their ink rather than by their advances.</summary>
    public bool AlignByGeometry { get; init; }
    public HorizontalWrapMode HorizontalOverflow { get; init; }
    public VerticalWrapMode VerticalOverflow { get; init; }
    /// <summary>Width and height of the rectangle, in generator units.</summary>
    public Vector2 GenerationExtents { get; init; }
    /// <summary>Pivot of the rectangle; output coordinates are relative to it.</summary>
    public Vector2 Pivot { get; init; }

    public TextGenerationSettings()
    {
        Color = Color.White;
        FontSize = 14;
        LineSpacing = 1f;
        RichText = true;
        ScaleFactor = 1f;
        Pivot = new Vector2(0.5f, 0.5f);
    }
}
