namespace PalluxEngine.UI;

/// <summary>Told once a frame, after pointer events, while the object is selected (keyboard input goes here).</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(PointerEventData eventData);
}
