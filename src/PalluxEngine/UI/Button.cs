using PalluxEngine.Events;

namespace PalluxEngine.UI;

/// <summary>A selectable that raises <see cref="Clicked"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private Action? _clicked;

    public event Action? Clicked
    {
        add => AtomicHandlers.Add(ref _clicked, value);
        remove => AtomicHandlers.Remove(ref _clicked, value);
    }

    public void RemoveAllClickListeners() => Interlocked.Exchange(ref _clicked, null);

    public virtual void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the button from code: the same as a pointer click.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        AtomicHandlers.Read(ref _clicked)?.Invoke();
    }
}
