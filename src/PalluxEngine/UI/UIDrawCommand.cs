using PalluxEngine.Rendering;

namespace PalluxEngine.UI;

/// <summary>
/// One graphic's share of a canvas draw: a triangle list (<see cref="Indices"/> into <see cref="Vertices"/>,
/// three per triangle) already placed in the canvas's world space, the texture it samples (null: plain
/// white), the material (null: the default UI shading, vertex colour times texture) and the clip rectangle
/// (null: unclipped) in the same space. The memory belongs to the graphic and stays valid until it rebuilds.
/// </summary>
public readonly struct UIDrawCommand
{
    public UIDrawCommand(Graphic graphic, ReadOnlyMemory<UIVertex> vertices, ReadOnlyMemory<int> indices,
        Texture? texture, Material? material, Rect? clip)
    {
        Graphic = graphic;
        Vertices = vertices;
        Indices = indices;
        Texture = texture;
        Material = material;
        Clip = clip;
    }

    public Graphic Graphic { get; }
    public ReadOnlyMemory<UIVertex> Vertices { get; }
    public ReadOnlyMemory<int> Indices { get; }
    public Texture? Texture { get; }
    public Material? Material { get; }
    public Rect? Clip { get; }
}
