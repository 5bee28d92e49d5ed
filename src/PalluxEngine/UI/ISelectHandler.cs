namespace PalluxEngine.UI;

/// <summary>Told when the event system selects the object.</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
