using PalluxEngine.Events;

namespace PalluxEngine.UI;

/// <summary>
/// An on/off selectable: a click flips <see cref="IsOn"/>; the checkmark graphic is shown exactly while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private Action<bool>? _valueChanged;
    private Graphic? _checkmark;
    private bool _isOn = true;

    /// <summary>Raised with the new value whenever <see cref="IsOn"/> changes.</summary>
    public event Action<bool>? ValueChanged
    {
        add => AtomicHandlers.Add(ref _valueChanged, value);
        remove => AtomicHandlers.Remove(ref _valueChanged, value);
    }

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowCheckmark();
            AtomicHandlers.Read(ref _valueChanged)?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    private void ShowCheckmark()
    {
        if (_checkmark is not null) _checkmark.Enabled = _isOn;
    }
}
