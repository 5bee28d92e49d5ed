using System.Numerics;
using PalluxEngine.Input;
using PalluxEngine.Logging;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// Turns the frame's pointer and keyboard input into UI events. Once a frame it finds the topmost raycast
/// target under the pointer (overlay canvases first, then camera and world canvases, each from the last drawn
/// graphic back; rect masks cut hits), then sends hover enter and exit, press, drag, release, click and wheel
/// events to the nearest handler of each kind at or above the hit object, and finally lets the selected object
/// read the keyboard. Place one on any active object of the scene.
/// </summary>
public sealed class EventSystem : SceneComponent
{
    private readonly PointerEventData _pointer = new();
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _hoverScratch = [];
    private readonly Stack<List<SceneComponent>> _handlerLists = new();
    [NotCopied] private SceneObject? _selected;

    /// <summary>Pointer travel in pixels after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The first active event system of the loaded scenes.</summary>
    public static EventSystem? Current => World.FindFirst<EventSystem>();

    public PointerEventData Pointer => _pointer;

    /// <summary>The selected object: widgets select themselves when pressed; keyboard input goes to it.</summary>
    public SceneObject? Selected => _selected.IsAlive() ? _selected : null;

    public override void OnFrame() => Process();

    /// <summary>Selects an object (null: none), telling the previous selection it lost it.</summary>
    public void SetSelected(SceneObject? selected)
    {
        if (_selected == selected) return;
        SceneObject? previous = _selected;
        _selected = selected;
        if (previous.IsAlive()) Execute<IDeselectHandler>(previous, static (h, e) => h.OnDeselect(e));
        if (selected.IsAlive()) Execute<ISelectHandler>(selected, static (h, e) => h.OnSelect(e));
    }

    /// <summary>The topmost raycast target under a screen point (pixels, origin top-left, y down).</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult result)
    {
        Canvas.CollectInDrawOrder(_canvases);
        // Overlay canvases are drawn over what cameras draw, so they are hit first.
        for (int pass = 0; pass < 2; pass++)
        {
            bool overlay = pass == 0;
            for (int c = _canvases.Count - 1; c >= 0; c--)
            {
                Canvas canvas = _canvases[c];
                Camera? camera = canvas.EventCamera;
                if ((camera is null) != overlay) continue;
                canvas.UpdateLayout();
                canvas.CollectGraphics(_graphics);
                for (int g = _graphics.Count - 1; g >= 0; g--)
                {
                    Graphic graphic = _graphics[g];
                    if (!graphic.RaycastTarget || !graphic.RectTransform.ContainsScreenPoint(screenPoint, camera)) continue;
                    if (!InsideMasks(graphic, screenPoint, camera) || !graphic.IsRaycastLocationValid(screenPoint, camera)) continue;
                    result = new RaycastResult(graphic, canvas, camera);
                    return true;
                }
            }
        }
        result = default;
        return false;
    }

    /// <summary>One frame of event processing; runs as this component's frame call.</summary>
    public void Process()
    {
        Vector2 position = UserInput.PointerPosition;
        _pointer.Delta = position - _pointer.Position;
        _pointer.Position = position;
        _pointer.ScrollDelta = UserInput.WheelDelta;
        bool hit = Raycast(position, out RaycastResult result);
        SceneObject? over = hit ? result.Graphic.Owner : null;
        _pointer.Hovered = hit ? result.Graphic : null;
        _pointer.EnterCamera = hit ? result.Camera : null;

        UpdateHover(over);
        if (UserInput.PointerPressed) Press(over, hit ? result.Camera : null);
        if (UserInput.PointerHeld) Drag();
        if (UserInput.PointerReleased) Release(over);
        if (_pointer.ScrollDelta != 0f && over is not null)
            Execute<IScrollHandler>(over, static (h, e) => h.OnScroll(e));
        if (Selected is SceneObject selected)
            Execute<IUpdateSelectedHandler>(selected, static (h, e) => h.OnUpdateSelected(e));
    }

    private void Press(SceneObject? over, Camera? camera)
    {
        _pointer.PressPosition = _pointer.Position;
        _pointer.PressCamera = camera;
        _pointer.Dragging = false;
        _pointer.EligibleForClick = true;
        SceneObject? down = FindHandlerObject<IPointerDownHandler>(over);
        _pointer.PointerPress = down ?? FindHandlerObject<IPointerClickHandler>(over);
        _pointer.PointerDrag = FindHandlerObject<IDragHandler>(over);
        SetSelected(FindHandlerObject<ISelectHandler>(over));
        if (down is not null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
    }

    private void Drag()
    {
        SceneObject? target = _pointer.PointerDrag;
        if (!target.IsAlive()) return;
        if (!_pointer.Dragging)
        {
            if (Vector2.Distance(_pointer.Position, _pointer.PressPosition) < DragThreshold) return;
            _pointer.Dragging = true;
            Execute<IBeginDragHandler>(target, static (h, e) => h.OnBeginDrag(e));
            if (_pointer.PointerPress is SceneObject press && press != target)
            {
                // The drag takes the press over: the pressed widget lets go and the release is no click.
                Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                _pointer.EligibleForClick = false;
                _pointer.PointerPress = null;
            }
        }
        if (_pointer.Delta != Vector2.Zero) Execute<IDragHandler>(target, static (h, e) => h.OnDrag(e));
    }

    private void Release(SceneObject? over)
    {
        SceneObject? press = _pointer.PointerPress;
        if (press.IsAlive())
        {
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            SceneObject? click = FindHandlerObject<IPointerClickHandler>(over);
            if (_pointer.EligibleForClick && click is not null && click == press)
                Execute<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
        }
        if (_pointer.Dragging && _pointer.PointerDrag.IsAlive())
            Execute<IEndDragHandler>(_pointer.PointerDrag, static (h, e) => h.OnEndDrag(e));
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _pointer.Dragging = false;
        _pointer.EligibleForClick = false;
    }

    private void UpdateHover(SceneObject? over)
    {
        _hoverScratch.Clear();
        for (SceneObject? o = over; o is not null; o = o.Parent) _hoverScratch.Add(o);
        foreach (SceneObject old in _hovered)
            if (!_hoverScratch.Contains(old) && old.IsAlive())
                ExecuteOn<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        for (int i = _hoverScratch.Count - 1; i >= 0; i--)
            if (!_hovered.Contains(_hoverScratch[i]))
                ExecuteOn<IPointerEnterHandler>(_hoverScratch[i], static (h, e) => h.OnPointerEnter(e));
        _hovered.Clear();
        _hovered.AddRange(_hoverScratch);
    }

    private static bool InsideMasks(Graphic graphic, Vector2 screenPoint, Camera? camera)
    {
        for (SceneObject? o = graphic.Owner; o is not null; o = o.Parent)
        {
            RectMask? mask = o.Get<RectMask>();
            if (mask is { IsActiveAndEnabled: true } && !mask.RectTransform.ContainsScreenPoint(screenPoint, camera)) return false;
        }
        return true;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an active handler of that kind.</summary>
    private static SceneObject? FindHandlerObject<T>(SceneObject? start) where T : class
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
        {
            IReadOnlyList<SceneComponent> components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Sends the event to every active handler of that kind on the nearest object that has one.</summary>
    private void Execute<T>(SceneObject start, Action<T, PointerEventData> send) where T : class
    {
        SceneObject? target = FindHandlerObject<T>(start);
        if (target is not null) ExecuteOn(target, send);
    }

    private void ExecuteOn<T>(SceneObject target, Action<T, PointerEventData> send) where T : class
    {
        // Handlers may send events themselves (selecting, for one), so each send gets its own list.
        List<SceneComponent> handlers = _handlerLists.Count > 0 ? _handlerLists.Pop() : [];
        IReadOnlyList<SceneComponent> components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) handlers.Add(components[i]);
        // Handlers run one after another like frame calls: one that throws is logged and the rest still run.
        foreach (SceneComponent c in handlers)
        {
            try
            {
                send((T)(object)c, _pointer);
            }
            catch (Exception ex)
            {
                LogStream.Exception(ex);
            }
        }
        handlers.Clear();
        _handlerLists.Push(handlers);
    }
}
