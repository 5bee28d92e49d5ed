namespace PalluxEngine.Text;

/// <summary>
/// One generated line: index of its first character in the tag-free text, its height and the y of its
/// top edge (generator units, relative to the pivot, y up).
/// </summary>
public readonly record struct TextLineInfo(int StartCharIndex, float Height, float TopY, float Ascent);
