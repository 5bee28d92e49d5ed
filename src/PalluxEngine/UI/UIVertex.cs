using System.Numerics;

namespace PalluxEngine.UI;

/// <summary>
/// A vertex of a UI mesh: position (local to the graphic's rectangle until the canvas places it),
/// colour, and two texture coordinate sets (uv0 samples the graphic's texture, origin bottom-left).
/// </summary>
public readonly record struct UIVertex(Vector3 Position, Color Color, Vector2 Uv0, Vector2 Uv1)
{
    public UIVertex(Vector3 position, Color color, Vector2 uv0) : this(position, color, uv0, Vector2.Zero) { }

    public UIVertex WithPosition(Vector3 position) => this with { Position = position };
}
