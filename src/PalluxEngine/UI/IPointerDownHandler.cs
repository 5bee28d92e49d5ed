namespace PalluxEngine.UI;

/// <summary>Told when the primary button goes down over the object (the nearest handler up the hierarchy).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
