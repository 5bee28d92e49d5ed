namespace PalluxEngine.Text;

/// <summary>A character of the tag-free text with its resolved style, glyph and pen position.</summary>
internal struct LayoutChar
{
    public int Codepoint;
    public CharKind Kind;
    public bool Bold;
    public bool Italic;
    public int PixelSize;
    public Color Color;
    public GlyphInfo Glyph;
    public float Advance;
    /// <summary>Pen x within its line, before alignment.</summary>
    public float X;
}
