namespace PalluxEngine.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; world units are screen pixels, origin bottom-left, y up.</summary>
    Overlay = 0,
    /// <summary>Filling the view of <see cref="Canvas.WorldCamera"/>, placed in front of it.</summary>
    Camera = 1,
    /// <summary>A rectangle in the scene, drawn by <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace = 2,
}
