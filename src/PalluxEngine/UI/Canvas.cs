using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// The root of a UI tree. It sizes and places its own rectangle for its render mode (and the scale factor of a
/// <see cref="CanvasScaler"/> on the same object), lays out the rectangles below it and produces their draw
/// commands in hierarchy order. Canvases draw in <see cref="SortOrder"/> order, ties in hierarchy order.
/// A canvas below another canvas draws as part of it.
/// </summary>
public sealed class Canvas : SceneComponent
{
    private const int MaxRebuildPasses = 3;
    private readonly List<Graphic> _graphics = [];
    private readonly List<Rect?> _clips = [];
    private readonly List<Matrix4x4> _worlds = [];
    private readonly List<VerticalLayout> _layouts = [];

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;

    /// <summary>The camera of a camera or world-space canvas: it draws the canvas and converts pointer positions.</summary>
    public Camera? WorldCamera { get; set; }

    public int SortOrder { get; set; }

    /// <summary>Distance in front of the camera of a camera canvas.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Snap graphics' rectangles to screen pixels (overlay canvases).</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>Screen pixels per canvas unit, from the scaler; 1 for world-space canvases.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => RectTransform.Of(Owner);

    public bool IsRootCanvas => RootOf(Owner.Parent) is null;

    /// <summary>The camera that pointer positions on this canvas go through; null for overlay canvases.</summary>
    public Camera? EventCamera =>
        RenderMode != CanvasRenderMode.Overlay && WorldCamera.IsAlive() ? WorldCamera : null;

    public override void OnCreate()
    {
        RectTransform.Of(Owner);
        Engine.State.UI.Canvases.Add(this);
        UpdateLayout();
    }

    public override void OnDestroy() => Engine.State.UI.Canvases.Remove(this);

    /// <summary>
    /// The canvas update of a frame, run by the player loop after the late-frame calls: every active root
    /// canvas lays out and refills its dirty meshes, so meshes are current whether or not anything draws.
    /// </summary>
    internal static void UpdateAll()
    {
        List<Canvas> canvases = Engine.State.UI.Canvases;
        // By index: a mesh fill may add or remove canvases.
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas) canvas.Refresh();
        }
    }

    /// <summary>The topmost canvas at or above <paramref name="obj"/>, or null.</summary>
    public static Canvas? RootOf(SceneObject? obj)
    {
        Canvas? root = null;
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            IReadOnlyList<SceneComponent> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Canvas { IsDestroyed: false } canvas) continue;
                root = canvas;
                break;
            }
        }
        return root;
    }

    /// <summary>Every active root canvas, by sort order, ties in hierarchy order.</summary>
    public static void CollectInDrawOrder(List<Canvas> canvases)
    {
        canvases.Clear();
        World.FindAll(canvases);
        canvases.RemoveAll(static c => !c.IsActiveAndEnabled || !c.IsRootCanvas);
        // Insertion sort keeps hierarchy order among equal sort orders.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas item = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    /// <summary>Sizes and places the canvas for its render mode and lays out every rectangle below it.</summary>
    public void UpdateLayout()
    {
        RectTransform rect = RectTransform;
        CanvasScaler? scaler = Owner.Get<CanvasScaler>();
        Camera? camera = WorldCamera.IsAlive() ? WorldCamera : null;
        switch (RenderMode)
        {
            case CanvasRenderMode.WorldSpace:
                ScaleFactor = 1f;
                break;
            case CanvasRenderMode.Camera when camera is not null:
            {
                var pixels = new Vector2(camera.PixelWidth, camera.PixelHeight);
                float scale = scaler?.ComputeScaleFactor(pixels) ?? 1f;
                ScaleFactor = scale;
                FillScreen(rect, pixels / scale);
                Matrix4x4.Decompose(camera.Owner.WorldMatrix, out _, out Quaternion rotation, out Vector3 position);
                float worldPerUnit = scale * 2f * camera.OrthographicSize / pixels.Y;
                Owner.LocalScale = new Vector3(worldPerUnit);
                Owner.LocalRotation = rotation;
                rect.Position = position + Vector3.Transform(Vector3.UnitZ, rotation) * PlaneDistance;
                break;
            }
            default:
            {
                IRenderBackend backend = RenderSystem.Current.Backend;
                var screen = new Vector2(backend.ScreenWidth, backend.ScreenHeight);
                float scale = scaler?.ComputeScaleFactor(screen) ?? 1f;
                ScaleFactor = scale;
                FillScreen(rect, screen / scale);
                Owner.LocalScale = new Vector3(scale);
                Owner.LocalRotation = Quaternion.Identity;
                rect.Position = new Vector3(screen * 0.5f, 0f);
                break;
            }
        }
        // Inner layouts first, so that an outer one stacks children whose heights are already fitted.
        _layouts.Clear();
        if (Owner.ActiveInHierarchy) CollectLayouts(Owner, _layouts);
        for (int i = _layouts.Count - 1; i >= 0; i--)
            if (_layouts[i].IsActiveAndEnabled) _layouts[i].Arrange();
        rect.ApplyTree();
    }

    /// <summary>The active graphics below the canvas in draw order, with their clip rectangles (world space).</summary>
    public void CollectGraphics(List<Graphic> graphics, List<Rect?>? clips = null)
    {
        graphics.Clear();
        clips?.Clear();
        if (!Owner.ActiveInHierarchy) return;
        Collect(Owner, null, graphics, clips, null, default);
    }

    /// <summary>
    /// Brings the canvas up to date and appends a command for every graphic that shows, in draw order.
    /// </summary>
    public void BuildDrawList(List<UIDrawCommand> commands)
    {
        bool settled = Refresh();
        for (int i = 0; i < _graphics.Count; i++)
        {
            UIDrawCommand? command = _graphics[i].BuildCommand(_clips[i], _worlds[i], checkMesh: !settled);
            if (command is not null) commands.Add(command.Value);
        }
    }

    /// <summary>Lays out, collects the graphics that show and refills dirty meshes; false if they did not settle.</summary>
    private bool Refresh()
    {
        UpdateLayout();
        _graphics.Clear();
        _clips.Clear();
        _worlds.Clear();
        // World matrices are composed on the way down, once per object rather than once per graphic and ancestor.
        if (Owner.ActiveInHierarchy) Collect(Owner, null, _graphics, _clips, _worlds, Owner.WorldMatrix);
        // A fill that grows a font atlas marks the meshes filled before it stale; they are filled again.
        bool settled = false;
        for (int pass = 0; pass < MaxRebuildPasses && !settled; pass++)
        {
            settled = true;
            foreach (Graphic graphic in _graphics)
            {
                if (!graphic.NeedsRebuild) continue;
                graphic.Rebuild();
                settled = false;
            }
        }
        return settled;
    }

    private static void FillScreen(RectTransform rect, Vector2 size)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
    }

    private static void Collect(SceneObject obj, Rect? clip, List<Graphic> graphics, List<Rect?>? clips,
        List<Matrix4x4>? worlds, in Matrix4x4 world)
    {
        // Indexed loops: a foreach over the read-only list views would box an enumerator per object.
        IReadOnlyList<SceneComponent> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not RectMask { IsDestroyed: false } mask) continue;
            if (mask.IsActiveAndEnabled)
            {
                Rect bounds = mask.RectTransform.WorldBounds();
                clip = clip is Rect outer ? Intersect(outer, bounds) : bounds;
            }
            break;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            graphics.Add(graphic);
            clips?.Add(clip);
            worlds?.Add(world);
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            SceneObject child = obj.GetChild(i);
            if (!child.ActiveSelf) continue;
            if (worlds is null) Collect(child, clip, graphics, clips, null, default);
            else Collect(child, clip, graphics, clips, worlds, child.LocalMatrix * world);
        }
    }

    /// <summary>The layouts on and below active objects, depth first (what <c>FindAllInChildren</c> finds, without its generic lookups).</summary>
    private static void CollectLayouts(SceneObject obj, List<VerticalLayout> layouts)
    {
        IReadOnlyList<SceneComponent> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is VerticalLayout { IsDestroyed: false } layout) layouts.Add(layout);
        for (int i = 0; i < obj.ChildCount; i++)
        {
            SceneObject child = obj.GetChild(i);
            if (child.ActiveSelf) CollectLayouts(child, layouts);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float minX = MathF.Max(a.XMin, b.XMin), minY = MathF.Max(a.YMin, b.YMin);
        float maxX = MathF.Min(a.XMax, b.XMax), maxY = MathF.Min(a.YMax, b.YMax);
        return new Rect(minX, minY, MathF.Max(0f, maxX - minX), MathF.Max(0f, maxY - minY));
    }
}
