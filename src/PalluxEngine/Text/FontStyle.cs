namespace PalluxEngine.Text;

/// <summary>Face style of a text; bold thickens glyphs, italic slants them.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
