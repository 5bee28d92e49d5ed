namespace PalluxEngine.Text;

/// <summary>How a character of the tag-free text takes part in layout.</summary>
internal enum CharKind : byte
{
    /// <summary>Drawn from the atlas (or an empty glyph).</summary>
    Glyph,
    /// <summary>White space: advances the pen, drawn as a zero-height quad on the baseline.</summary>
    Space,
    /// <summary>A line feed: ends the line.</summary>
    LineBreak,
    /// <summary>Takes no room: carriage return, other controls, the second half of a surrogate pair.</summary>
    Control,
}
