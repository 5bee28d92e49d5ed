using System.Numerics;

namespace PalluxEngine.Text;

/// <summary>
/// One character of the tag-free text: the pen position where it starts (x, and the y of its line's
/// baseline, generator units relative to the pivot), its advance, and its line.
/// </summary>
public readonly record struct TextCharInfo(Vector2 CursorPosition, float Advance, int Line);
