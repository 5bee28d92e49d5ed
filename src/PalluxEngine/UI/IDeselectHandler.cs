namespace PalluxEngine.UI;

/// <summary>Told when the event system's selection moves away from the object.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
