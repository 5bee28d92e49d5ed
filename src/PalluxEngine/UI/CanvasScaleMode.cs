namespace PalluxEngine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen pixels, whatever the screen.</summary>
    ConstantPixelSize = 0,
    /// <summary>The reference resolution is fitted to the screen, matching its width, height or a blend.</summary>
    ScaleWithScreenSize = 1,
}
