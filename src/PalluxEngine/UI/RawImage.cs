using System.Numerics;
using PalluxEngine.Rendering;

namespace PalluxEngine.UI;

/// <summary>Shows a texture (or the part of it given by <see cref="UvRect"/>) stretched over its rectangle.</summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture;
        set => SetMeshProperty(ref _texture, value);
    }

    /// <summary>The part of the texture shown, in texture coordinates.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set => SetMeshProperty(ref _uvRect, value);
    }

    public override Texture? MainTexture => _texture is { IsDestroyed: false } t ? t : null;

    protected override void OnPopulateMesh(MeshBuilder mesh) =>
        AddRectQuad(mesh, GetPixelAdjustedRect(), Color, new Vector4(_uvRect.XMin, _uvRect.YMin, _uvRect.XMax, _uvRect.YMax));
}
