namespace PalluxEngine.UI;

/// <summary>The world's UI bookkeeping: its canvases in creation order (for the canvas update) and their render pass.</summary>
internal sealed class UIState
{
    public readonly List<Canvas> Canvases = [];
    public readonly CanvasDrawing Drawing = new();
}
