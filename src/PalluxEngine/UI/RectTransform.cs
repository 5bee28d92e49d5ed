using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle. The anchors (min, max) are
/// fractions of the parent's rectangle; the size is the anchors' span plus <see cref="SizeDelta"/>; the pivot
/// (fractions of the own rectangle) sits at <see cref="AnchoredPosition"/> from the pivot-weighted anchor point.
/// It writes the scene object's local position. A local position written to the scene object directly is
/// taken over as the new anchored position at the next layout.
/// </summary>
public sealed class RectTransform : SceneComponent
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchored;
    private float _z;
    private Vector3 _written;

    public override void OnCreate() => TakePosition(Owner.LocalPosition);

    /// <summary>The rectangle transform of a scene object, added when it has none.</summary>
    public static RectTransform Of(SceneObject obj) => Find(obj) ?? obj.Add<RectTransform>();

    /// <summary>
    /// The rectangle transform of a scene object, or null. Layout walks ask this for every object every frame;
    /// an exact type test is much cheaper than the generic component lookup.
    /// </summary>
    internal static RectTransform? Find(SceneObject? obj)
    {
        if (obj is null) return null;
        IReadOnlyList<SceneComponent> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectTransform { IsDestroyed: false } rect) return rect;
        return null;
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeShape(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeShape(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeShape(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeShape(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Adopt();
            return _anchored;
        }
        set
        {
            Adopt();
            _anchored = value;
            Write();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            Adopt();
            return new Vector3(_anchored, _z);
        }
        set
        {
            Adopt();
            _anchored = new Vector2(value.X, value.Y);
            _z = value.Z;
            Write();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor: the insets from the parent's left and bottom edges.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 shift = value - OffsetMin;
            _sizeDelta -= shift;
            _anchored += shift * (Vector2.One - _pivot);
            ShapeChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor (negative insets from the right and top edges).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 shift = value - OffsetMax;
            _sizeDelta += shift;
            _anchored += shift * _pivot;
            ShapeChanged();
        }
    }

    public RectTransform? ParentRectTransform => Find(Owner.Parent);

    /// <summary>Width and height.</summary>
    public Vector2 Size
    {
        get
        {
            Vector2 parent = ParentRectTransform?.Size ?? Vector2.Zero;
            return parent * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local coordinates, origin at the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>Position relative to the parent object (the scene object's local position).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Adopt();
            Write();
            return Owner.LocalPosition;
        }
        set
        {
            TakePosition(value);
            Write();
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get
        {
            ApplyUpwards();
            return Owner.WorldPosition;
        }
        set
        {
            SceneObject? parent = Owner.Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            Find(parent)?.ApplyUpwards();
            LocalPosition = Matrix4x4.Invert(parent.WorldMatrix, out Matrix4x4 toLocal) ? Vector3.Transform(value, toLocal) : value;
        }
    }

    public Vector3 LocalScale
    {
        get => Owner.LocalScale;
        set => Owner.LocalScale = value;
    }

    /// <summary>Local to world, with the layout of this object and its ancestors brought up to date.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            ApplyUpwards();
            return Owner.WorldMatrix;
        }
    }

    /// <summary>Moves the object under another; by default its world position stays where it is.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        Vector3 world = Position;
        Owner.SetParent(parent);
        if (keepWorldPosition) Position = world;
        else Write();
        ApplyTree();
    }

    /// <summary>
    /// Anchors the object to one edge of its parent along that edge's axis, <paramref name="inset"/> away from it,
    /// <paramref name="size"/> long.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Adopt();
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        _anchorMin = With(_anchorMin, axis, anchor);
        _anchorMax = With(_anchorMax, axis, anchor);
        _sizeDelta = With(_sizeDelta, axis, size);
        float pivot = axis == 0 ? _pivot.X : _pivot.Y;
        _anchored = With(_anchored, axis, end ? -inset - size * (1f - pivot) : inset + size * pivot);
        ApplyTree();
    }

    /// <summary>Sets the size along one axis by changing the size delta, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Vector2 parent = ParentRectTransform?.Size ?? Vector2.Zero;
        Vector2 span = parent * (_anchorMax - _anchorMin);
        int i = (int)axis;
        SizeDelta = With(_sizeDelta, i, size - (i == 0 ? span.X : span.Y));
    }

    /// <summary>Fills the parent exactly: anchors at its corners, no offsets.</summary>
    public void FillParent()
    {
        Adopt();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchored = Vector2.Zero;
        ApplyTree();
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners", nameof(corners));
        Rect r = Rect;
        Matrix4x4 m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>Axis-aligned bounds of the rectangle in world x, y.</summary>
    public Rect WorldBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// The point of this rectangle's plane under a screen point (pixels, origin top-left, y down), in local
    /// coordinates (origin at the pivot). Without a camera (overlay canvases) world units are screen pixels with
    /// the origin bottom-left; with one, the camera's view ray decides. False when the plane is edge-on.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        Matrix4x4 toWorld = LocalToWorldMatrix;
        if (camera.IsAlive()) return camera.ScreenPointToLocalPoint(screenPoint, toWorld, out local);
        local = default;
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal)) return false;
        float screenHeight = RenderSystem.Current.Backend.ScreenHeight;
        Vector3 origin = Vector3.Transform(new Vector3(screenPoint.X, screenHeight - screenPoint.Y, 0f), toLocal);
        Vector3 direction = Vector3.TransformNormal(Vector3.UnitZ, toLocal);
        if (MathF.Abs(direction.Z) < 1e-12f) return false;
        float t = -origin.Z / direction.Z;
        local = new Vector2(origin.X + direction.X * t, origin.Y + direction.Y * t);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocal(screenPoint, camera, out Vector2 local) && Rect.Contains(local);

    /// <summary>Writes the local positions of this object and every rectangle below it.</summary>
    public void ApplyTree()
    {
        Adopt();
        Write();
        ApplyChildren(Owner);
    }

    internal void Adopt()
    {
        Vector3 current = Owner.LocalPosition;
        if (current != _written) TakePosition(current);
    }

    /// <summary>Sets the anchored position and depth that put the pivot at <paramref name="localPosition"/>.</summary>
    private void TakePosition(Vector3 localPosition)
    {
        _anchored = new Vector2(localPosition.X, localPosition.Y) - AnchorReference();
        _z = localPosition.Z;
        _written = localPosition;
    }

    internal void Write()
    {
        Vector2 reference = AnchorReference();
        var position = new Vector3(reference + _anchored, _z);
        _written = position;
        Owner.LocalPosition = position;
    }

    private void ApplyUpwards()
    {
        ParentRectTransform?.ApplyUpwards();
        Adopt();
        Write();
    }

    private static void ApplyChildren(SceneObject obj)
    {
        for (int i = 0; i < obj.ChildCount; i++)
        {
            SceneObject child = obj.GetChild(i);
            RectTransform? rect = Find(child);
            if (rect is not null)
            {
                rect.Adopt();
                rect.Write();
            }
            ApplyChildren(child);
        }
    }

    private Vector2 AnchorReference()
    {
        RectTransform? parent = ParentRectTransform;
        if (parent is null) return Vector2.Zero;
        Rect pr = parent.Rect;
        Vector2 anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return pr.Min + pr.Size * anchor;
    }

    private void ChangeShape(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Adopt();
        field = value;
        ApplyTree();
    }

    private void ShapeChanged() => ApplyTree();

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
