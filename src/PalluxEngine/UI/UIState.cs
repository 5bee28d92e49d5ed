namespace PalluxEngine.UI;

/// <summary>The world's UI bookkeeping: its canvases in creation order (for the canvas update).</summary>
internal sealed class UIState
{
    public readonly List<Canvas> Canvases = [];
}
