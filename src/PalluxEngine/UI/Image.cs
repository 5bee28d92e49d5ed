using System.Numerics;
using PalluxEngine.Rendering;

namespace PalluxEngine.UI;

/// <summary>
/// Shows a sprite stretched over its rectangle, tinted by <see cref="Graphic.Color"/>; without a sprite,
/// a plain rectangle in that colour.
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetMeshProperty(ref _sprite, value);
    }

    /// <summary>Shrinks the drawn quad to the sprite's proportions, centred on the rectangle's pivot side.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetMeshProperty(ref _preserveAspect, value);
    }

    public override Texture? MainTexture => _sprite is { IsDestroyed: false } s ? s.Texture : null;

    /// <summary>Sizes the rectangle to the sprite's size in texture pixels, anchored at one point.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = _sprite.Rect.Size;
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        Sprite? sprite = _sprite is { IsDestroyed: false } s ? s : null;
        Rect r = GetPixelAdjustedRect();
        if (sprite is not null && _preserveAspect && sprite.Rect.Height > 0 && r.Height > 0)
            r = FitAspect(r, sprite.Rect.Width / sprite.Rect.Height, RectTransform.Pivot);
        AddRectQuad(mesh, r, Color, sprite?.OuterUV ?? new Vector4(0f, 0f, 1f, 1f));
    }

    private static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        if (r.Width / r.Height > aspect)
        {
            float width = r.Height * aspect;
            return new Rect(r.X + (r.Width - width) * pivot.X, r.Y, width, r.Height);
        }
        float height = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - height) * pivot.Y, r.Width, height);
    }
}
