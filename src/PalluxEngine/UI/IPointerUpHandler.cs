namespace PalluxEngine.UI;

/// <summary>Told when the primary button comes up after going down on the object, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
