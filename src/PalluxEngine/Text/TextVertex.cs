using System.Numerics;

namespace PalluxEngine.Text;

/// <summary>
/// A vertex of laid-out text, four per glyph quad (top-left, top-right, bottom-right, bottom-left): position
/// in pixels of the generation rectangle, colour, and the font atlas coordinate (origin bottom-left).
/// </summary>
public readonly record struct TextVertex(Vector3 Position, Color Color, Vector2 Uv);
