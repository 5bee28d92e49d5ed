using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic fills its mesh in <see cref="OnPopulateMesh"/>, then the mesh
/// effects on its object modify it. Rebuilds are lazy: changes mark the graphic dirty, and the mesh is rebuilt
/// in the frame's canvas update, before the canvas draws it, or when <see cref="GetMesh"/> is called; a changed
/// rectangle size or pivot counts as a change.
/// </summary>
public abstract class Graphic : SceneComponent
{
    private readonly MeshBuilder _mesh = new();
    private readonly List<IMeshEffect> _effects = [];
    private UIVertex[] _worldVertices = [];
    private int[] _worldIndices = [];
    private RectTransform? _rectTransform;
    private Color _color = Color.White;
    private Material? _material;
    [NotCopied] private bool _verticesDirty = true;
    [NotCopied] private Rect _builtRect;
    [NotCopied] private bool _placed;
    [NotCopied] private int _placedVersion;
    [NotCopied] private Matrix4x4 _placedMatrix;
    [NotCopied] private Color _placedTint;
    [NotCopied] private Vector4 _placedBounds; // min x, min y, max x, max y

    public override void OnCreate() => _rectTransform = RectTransform.Of(Owner);

    public RectTransform RectTransform => _rectTransform ??= RectTransform.Of(Owner);

    /// <summary>The root canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(Owner);

    public virtual Color Color
    {
        get => _color;
        set => SetMeshProperty(ref _color, value);
    }

    /// <summary>Multiplies the mesh colours when drawing, without a rebuild; widgets tint their target with it.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the event system may hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material drawn with; null is the default UI shading.</summary>
    public virtual Material? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The texture the mesh's first texture coordinates sample; null is plain white.</summary>
    public virtual Texture? MainTexture => null;

    public bool IsVerticesDirty => _verticesDirty;

    /// <summary>Requests a mesh rebuild before the next draw.</summary>
    public virtual void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Stores a property the mesh is built from, requesting a rebuild when the value changes.</summary>
    protected void SetMeshProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>The mesh, rebuilt first when it is out of date.</summary>
    public MeshBuilder GetMesh()
    {
        if (NeedsRebuild) Rebuild();
        return _mesh;
    }

    internal bool NeedsRebuild => _verticesDirty || RectTransform.Rect != _builtRect || IsMeshStale();

    /// <summary>Lets a graphic report that its mesh went out of date for a reason of its own.</summary>
    protected virtual bool IsMeshStale() => false;

    /// <summary>Called by <see cref="Rebuild"/> before the fill, to note what <see cref="IsMeshStale"/> compares.</summary>
    protected virtual void OnMeshRebuilding() { }

    /// <summary>Fills the mesh now and runs the mesh effects over it.</summary>
    public void Rebuild()
    {
        _verticesDirty = false;
        _builtRect = RectTransform.Rect;
        OnMeshRebuilding();
        _mesh.Clear();
        OnPopulateMesh(_mesh);
        _effects.Clear();
        Owner.GetAll(_effects);
        foreach (IMeshEffect effect in _effects)
        {
            if (effect is SceneComponent { IsActiveAndEnabled: false }) continue;
            effect.ModifyMesh(_mesh);
        }
    }

    /// <summary>Fills the mesh in local coordinates (origin at the pivot). The default is the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        Rect r = GetPixelAdjustedRect();
        AddRectQuad(mesh, r, Color, new Vector4(0f, 0f, 1f, 1f));
    }

    /// <summary>Adds a quad covering <paramref name="rect"/> with texture coordinates (u min, v min, u max, v max).</summary>
    protected static void AddRectQuad(MeshBuilder mesh, Rect rect, Color color, Vector4 uv)
    {
        Span<UIVertex> quad =
        [
            new UIVertex(new Vector3(rect.XMin, rect.YMax, 0f), color, new Vector2(uv.X, uv.W)),
            new UIVertex(new Vector3(rect.XMax, rect.YMax, 0f), color, new Vector2(uv.Z, uv.W)),
            new UIVertex(new Vector3(rect.XMax, rect.YMin, 0f), color, new Vector2(uv.Z, uv.Y)),
            new UIVertex(new Vector3(rect.XMin, rect.YMin, 0f), color, new Vector2(uv.X, uv.Y)),
        ];
        mesh.AddQuad(quad);
    }

    /// <summary>
    /// A local point moved onto the nearest screen pixel when the canvas is pixel perfect; unchanged otherwise.
    /// </summary>
    public Vector2 PixelAdjustPoint(Vector2 point)
    {
        Canvas? canvas = Canvas;
        if (canvas is null || !canvas.PixelPerfect || canvas.RenderMode != CanvasRenderMode.Overlay) return point;
        Matrix4x4 toWorld = RectTransform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal)) return point;
        Vector3 world = Vector3.Transform(new Vector3(point, 0f), toWorld);
        Vector3 snapped = Vector3.Transform(new Vector3(MathF.Round(world.X), MathF.Round(world.Y), world.Z), toLocal);
        return new Vector2(snapped.X, snapped.Y);
    }

    /// <summary>The rectangle with its corners moved onto screen pixels (see <see cref="PixelAdjustPoint"/>).</summary>
    public Rect GetPixelAdjustedRect()
    {
        Rect r = RectTransform.Rect;
        Canvas? canvas = Canvas;
        if (canvas is null || !canvas.PixelPerfect) return r;
        return Rect.FromMinMax(PixelAdjustPoint(r.Min), PixelAdjustPoint(r.Max));
    }

    /// <summary>Lets a graphic refuse hits inside its rectangle; every point counts by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) => true;

    public override void OnActivated() => SetVerticesDirty();

    public override void OnDeactivated() => SetVerticesDirty();

    /// <summary>
    /// The draw command for the current mesh placed in world space by <paramref name="toWorld"/>, or null when
    /// nothing would show. The placed vertices are kept and only placed again when the mesh, the transform or
    /// the tint changed. <paramref name="checkMesh"/> false: the caller has just brought the mesh up to date.
    /// </summary>
    internal UIDrawCommand? BuildCommand(Rect? clip, in Matrix4x4 toWorld, bool checkMesh = true)
    {
        if (checkMesh && NeedsRebuild) Rebuild();
        ReadOnlySpan<int> indices = _mesh.Indices;
        if (indices.Length == 0) return null;
        Color tint = Tint;
        if (!_placed || _placedVersion != _mesh.Version || _placedTint != tint || !_placedMatrix.Equals(toWorld))
            Place(toWorld, tint);
        Vector4 b = _placedBounds;
        if (clip is Rect c && (b.Z < c.XMin || b.X > c.XMax || b.W < c.YMin || b.Y > c.YMax)) return null;
        return new UIDrawCommand(this, _worldVertices.AsMemory(0, _mesh.VertexCount), _worldIndices.AsMemory(0, indices.Length),
            MainTexture, Material, clip);
    }

    private void Place(in Matrix4x4 toWorld, Color tint)
    {
        ReadOnlySpan<UIVertex> local = _mesh.Vertices;
        ReadOnlySpan<int> indices = _mesh.Indices;
        if (_worldVertices.Length < local.Length) _worldVertices = new UIVertex[Math.Max(local.Length, _worldVertices.Length * 2)];
        if (_worldIndices.Length < indices.Length) _worldIndices = new int[Math.Max(indices.Length, _worldIndices.Length * 2)];
        bool tinted = tint != Color.White;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < local.Length; i++)
        {
            UIVertex v = local[i];
            Vector3 p = Vector3.Transform(v.Position, toWorld);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            _worldVertices[i] = new UIVertex(p, tinted ? v.Color * tint : v.Color, v.Uv0, v.Uv1);
        }
        indices.CopyTo(_worldIndices);
        _placedBounds = new Vector4(minX, minY, maxX, maxY);
        _placedMatrix = toWorld;
        _placedTint = tint;
        _placedVersion = _mesh.Version;
        _placed = true;
    }
}
