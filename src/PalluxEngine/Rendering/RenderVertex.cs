using System.Numerics;

namespace PalluxEngine.Rendering;

/// <summary>
/// A vertex handed to a backend: position in pixels of the render target (origin bottom-left, y up),
/// colour, and texture coordinates (origin bottom-left).
/// </summary>
public readonly struct RenderVertex
{
    public readonly Vector2 Position;
    public readonly Color Color;
    public readonly Vector2 UV;

    public RenderVertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        UV = uv;
    }
}
