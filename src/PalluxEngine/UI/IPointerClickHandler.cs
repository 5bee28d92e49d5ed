namespace PalluxEngine.UI;

/// <summary>Told when the primary button goes down and up over the same object without a drag taking it over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
