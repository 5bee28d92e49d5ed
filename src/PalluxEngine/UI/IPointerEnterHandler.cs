namespace PalluxEngine.UI;

/// <summary>Told when the pointer moves onto the object or one of its descendants.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
