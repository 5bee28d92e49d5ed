/*
 * Keeps hover, press and selection flags from pointer and selection events, and works the tint out
 * from them instead of storing it. Pointer handlers change a flag and then call ApplyTint, which
 * writes CurrentTint to the target graphic. Without an assigned target, the object's own graphic
 * is looked up at creation and again on the first frame. Selection has no effect on the tint.
 */
using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// Base of the widgets: tints its target graphic by state (normal, hovered, pressed, disabled) through the
/// graphic's draw-time tint, and selects its object when pressed.
/// </summary>
public class Selectable : SceneComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    private Graphic? _targetGraphic;
    private bool _interactable = true;

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            // The old target goes back to white, or it would keep its last state colour, such as
            // the translucent disabled one.
            if (_targetGraphic is not null && _targetGraphic != value) _targetGraphic.Tint = Color.White;
            _targetGraphic = value;
            ApplyTint();
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            // Hover is kept, so re-enabling under the pointer shows HighlightedColor at once,
            // while a held press has to be made again.
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.9607843f, 0.9607843f, 0.9607843f, 1f);
    public Color PressedColor { get; set; } = new(0.78431374f, 0.78431374f, 0.78431374f, 1f);
    public Color DisabledColor { get; set; } = new(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f);

    [field: NotCopied] public bool IsHovered { get; private set; }
    [field: NotCopied] public bool IsPressed { get; private set; }
    [field: NotCopied] public bool IsSelected { get; private set; }

    /// <summary>Interactable and active: what reacts to pointer events.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    /// <summary>The colour the target graphic is tinted with now.</summary>
    public Color CurrentTint =>
        !_interactable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered ? HighlightedColor
        : NormalColor;

    public override void OnCreate()
    {
        _targetGraphic ??= Owner.Get<Graphic>();
        ApplyTint();
    }

    /// <summary>A graphic added after the widget becomes its target too.</summary>
    public override void OnFirstFrame()
    {
        _targetGraphic ??= Owner.Get<Graphic>();
        ApplyTint();
    }

    public override void OnDeactivated()
    {
        // With both flags cleared the tint falls back to NormalColor, or to DisabledColor if not
        // interactable.
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // IsPressed stays set: a held pointer that leaves shows NormalColor, and PressedColor
        // again when it returns.
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Not gated by IsInteractable, unlike the press, so a release clears the flag in any
        // state.
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnSelect(PointerEventData eventData) => IsSelected = true;

    public virtual void OnDeselect(PointerEventData eventData) => IsSelected = false;

    protected void ApplyTint()
    {
        if (_targetGraphic is not null) _targetGraphic.Tint = CurrentTint;
    }
}
