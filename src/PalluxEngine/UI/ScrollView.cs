using System.Numerics;
using PalluxEngine.Events;
using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// Shows a content rectangle larger than its viewport and moves it by wheel and drag. The viewport clips
/// (it gets a <see cref="RectMask"/>); the content is kept covering the viewport (content smaller than the
/// viewport sits at its top-left). Normalized positions run from 0 to 1: vertical 1 shows the top and 0 the
/// bottom, horizontal 0 the left edge. Every change of position raises <see cref="ValueChanged"/>.
/// The scroll view's object needs a raycast target (an image) for the wheel and drags to reach it.
/// </summary>
public sealed class ScrollView : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float Epsilon = 0.001f;
    private Action<Vector2>? _valueChanged;
    private RectTransform? _viewport;
    private RectTransform? _content;
    private RectMask? _addedMask;
    [NotCopied] private Vector2 _dragStartContent;
    [NotCopied] private Vector2 _dragStartPointer;
    [NotCopied] private bool _dragging;
    [NotCopied] private Vector2 _lastPosition = new(float.NaN);

    public event Action<Vector2>? ValueChanged
    {
        add => AtomicHandlers.Add(ref _valueChanged, value);
        remove => AtomicHandlers.Remove(ref _valueChanged, value);
    }

    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            if (value is not null) EnsureMask();
        }
    }

    /// <summary>The clipping window; the scroll view's own rectangle unless set. It gets a rect mask.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform.Of(Owner);
        set
        {
            if (_addedMask is not null && value?.Owner != _addedMask.Owner)
            {
                World.DestroyNow(_addedMask);
                _addedMask = null;
            }
            _viewport = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Layout units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    public override void OnCreate() => RectTransform.Of(Owner);

    private void EnsureMask()
    {
        SceneObject viewport = Viewport.Owner;
        if (viewport.Get<RectMask>() is null) _addedMask = viewport.Add<RectMask>();
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        float amount = eventData.ScrollDelta * ScrollSensitivity;
        // Turning the wheel up shows what lies above: the content moves down.
        Vector2 move = Vertical ? new Vector2(0f, -amount) : Horizontal ? new Vector2(amount, 0f) : Vector2.Zero;
        MoveContent(move);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        // From the press, not from where the drag threshold was passed, so the content stays under the pointer.
        if (!Viewport.ScreenPointToLocal(eventData.PressPosition, eventData.PressCamera, out _dragStartPointer)) return;
        _dragStartContent = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null) return;
        if (!Viewport.ScreenPointToLocal(eventData.Position, eventData.PressCamera, out Vector2 pointer)) return;
        Vector2 offset = pointer - _dragStartPointer;
        if (!Horizontal) offset.X = 0f;
        if (!Vertical) offset.Y = 0f;
        Vector2 target = _dragStartContent + offset;
        MoveContent(target - Content.AnchoredPosition);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>Content that changed size is brought back over the viewport.</summary>
    public override void OnLateFrame() => MoveContent(Vector2.Zero);

    private void MoveContent(Vector2 move)
    {
        if (Content is null) return;
        if (float.IsNaN(_lastPosition.X)) _lastPosition = NormalizedPosition;
        if (move != Vector2.Zero) Content.AnchoredPosition += move;
        Vector2 fix = ClampOffset();
        if (fix != Vector2.Zero) Content.AnchoredPosition += fix;
        RaiseIfMoved();
    }

    /// <summary>The shift that brings the content back to covering the viewport.</summary>
    private Vector2 ClampOffset()
    {
        Bounds(out Rect view, out Rect content);
        return new Vector2(Clamp(view.XMin, view.XMax, content.XMin, content.XMax, alignEnd: false),
            Clamp(view.YMin, view.YMax, content.YMin, content.YMax, alignEnd: true));
    }

    private static float Clamp(float viewMin, float viewMax, float contentMin, float contentMax, bool alignEnd)
    {
        if (contentMax - contentMin <= viewMax - viewMin) return alignEnd ? viewMax - contentMax : viewMin - contentMin;
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0f;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null) return axis == 1 ? 1f : 0f;
        Bounds(out Rect view, out Rect content);
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // Nothing hidden: the content sits at the top (vertical 1) and the left (horizontal 0).
        if (hidden <= Epsilon) return axis == 1 ? 1f : 0f;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        Bounds(out Rect view, out Rect content);
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= Epsilon) return;
        value = Math.Clamp(value, 0f, 1f);
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float shift = viewMin - value * hidden - contentMin;
        MoveContent(axis == 0 ? new Vector2(shift, 0f) : new Vector2(0f, shift));
    }

    /// <summary>The viewport's and the content's rectangles, both in the viewport's local coordinates.</summary>
    private void Bounds(out Rect view, out Rect content)
    {
        RectTransform viewport = Viewport;
        view = viewport.Rect;
        content = default;
        if (Content is null) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        Matrix4x4.Invert(viewport.LocalToWorldMatrix, out Matrix4x4 toView);
        Vector3 a = Vector3.Transform(corners[0], toView), b = Vector3.Transform(corners[2], toView);
        content = Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private void RaiseIfMoved()
    {
        Vector2 position = NormalizedPosition;
        if (Vector2.DistanceSquared(position, _lastPosition) < 1e-10f) return;
        _lastPosition = position;
        AtomicHandlers.Read(ref _valueChanged)?.Invoke(position);
    }
}
