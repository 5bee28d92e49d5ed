namespace PalluxEngine.UI;

/// <summary>Told on every pointer move while a drag of the object goes on.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
