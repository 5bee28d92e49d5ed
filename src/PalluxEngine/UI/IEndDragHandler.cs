namespace PalluxEngine.UI;

/// <summary>Told when the button is released after a drag of the object.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
