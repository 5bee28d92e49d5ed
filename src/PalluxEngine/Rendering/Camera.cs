using System.Numerics;
using PalluxEngine.Scene;

namespace PalluxEngine.Rendering;

/// <summary>
/// An orthographic camera. It looks along +z of its scene object (x right, y up) and shows a box of
/// 2 × <see cref="OrthographicSize"/> world units in height and <see cref="Aspect"/> times that in width,
/// centred on its position. It draws into <see cref="TargetTexture"/>, or the screen when that is null.
/// Screen points follow the input convention: pixels of the target, origin top-left, y down;
/// z is the distance in front of the camera.
/// </summary>
public sealed class Camera : SceneComponent
{
    private float? _aspect;

    /// <summary>Always true: only orthographic projection is drawn, so turning it off is refused.</summary>
    public bool Orthographic
    {
        get => true;
        set
        {
            if (!value) throw new NotSupportedException("cameras draw with orthographic projection only");
        }
    }

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width / height of the view; follows the target's proportions until set.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / PixelHeight;
        set => _aspect = value;
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Bit i set: objects on layer i are drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Screen cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>Width of the target in pixels (the screen when there is no target texture).</summary>
    public int PixelWidth => TargetTexture.IsAlive() ? TargetTexture.Width : RenderSystem.Current.Backend.ScreenWidth;
    public int PixelHeight => TargetTexture.IsAlive() ? TargetTexture.Height : RenderSystem.Current.Backend.ScreenHeight;

    /// <summary>Follow the target's proportions again.</summary>
    public void ResetAspect() => _aspect = null;

    public bool Sees(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to the camera's own space: x right, y up, z forward, origin at the camera.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Decompose(Owner.WorldMatrix, out _, out Quaternion rotation, out Vector3 position);
            Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            Matrix4x4.Invert(cameraToWorld, out Matrix4x4 worldToCamera);
            return worldToCamera;
        }
    }

    /// <summary>
    /// World to target pixels with the origin at the bottom-left and y up (what backends draw in);
    /// z keeps the distance in front of the camera.
    /// </summary>
    public Matrix4x4 WorldToTargetMatrix
    {
        get
        {
            float halfHeight = OrthographicSize, halfWidth = OrthographicSize * Aspect;
            float w = PixelWidth, h = PixelHeight;
            Matrix4x4 toPixels = Matrix4x4.CreateScale(w / (2f * halfWidth), h / (2f * halfHeight), 1f)
                                 * Matrix4x4.CreateTranslation(w * 0.5f, h * 0.5f, 0f);
            return WorldToCameraMatrix * toPixels;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 p = Vector3.Transform(world, WorldToTargetMatrix);
        return new Vector3(p.X, PixelHeight - p.Y, p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix4x4.Invert(WorldToTargetMatrix, out Matrix4x4 targetToWorld);
        return Vector3.Transform(new Vector3(screen.X, PixelHeight - screen.Y, screen.Z), targetToWorld);
    }

    /// <summary>
    /// Where the view ray through a screen point meets the z = 0 plane of an object's local space
    /// (a canvas or a rectangle): the local x, y of that point. False when the plane is edge-on.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Matrix4x4 localToWorld, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(localToWorld, out Matrix4x4 worldToLocal)) return false;
        Vector3 origin = ScreenToWorldPoint(new Vector3(screen, 0f));
        Vector3 ahead = ScreenToWorldPoint(new Vector3(screen, 1f));
        Vector3 o = Vector3.Transform(origin, worldToLocal);
        Vector3 d = Vector3.Transform(ahead, worldToLocal) - o;
        if (MathF.Abs(d.Z) < 1e-12f) return false;
        float t = -o.Z / d.Z;
        local = new Vector2(o.X + d.X * t, o.Y + d.Y * t);
        return true;
    }

    /// <summary>Draws once what the camera sees into its target, now.</summary>
    public void Render()
    {
        ThrowIfDestroyed();
        if (TargetTexture is { IsDestroyed: true }) throw new ObjectDisposedException(TargetTexture.Name, "the camera's target texture was destroyed");
        IRenderBackend backend = RenderSystem.Current.Backend;
        backend.BeginTarget(TargetTexture);
        try
        {
            if (ClearFlags == CameraClearFlags.SolidColor) backend.Clear(BackgroundColor);
            foreach (IRenderPass pass in Engine.State.RenderPasses) pass.DrawWorld(this, backend);
        }
        finally
        {
            backend.EndTarget();
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDisposedException(nameof(Camera), "the camera was destroyed");
    }
}
