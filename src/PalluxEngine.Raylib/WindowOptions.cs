namespace PalluxEngine.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Window title; the product name when empty.</summary>
    public string Title { get; init; } = "";

    public int TargetFrameRate { get; init; } = 60;

    /// <summary>
    /// Game seconds of every frame when frames follow one another unpaced, as fast as they are made; 0 paces
    /// them at <see cref="TargetFrameRate"/> and measures each delta with the clock.
    /// </summary>
    public float FixedStepSeconds { get; init; }

    /// <summary>
    /// With a fixed step, how many times faster than <see cref="TargetFrameRate"/> frames may follow each other at
    /// most, so that frames which only wait (for a search on another thread, a download) do not crowd that work
    /// out or pile up game time meanwhile.
    /// </summary>
    public int FixedStepMaxSpeedup { get; init; } = 30;

    /// <summary>Frames to run before the loop ends by itself; 0 runs until the window closes or the application quits.</summary>
    public int MaxFrames { get; init; }

    /// <summary>When set, the last frame drawn is saved there as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Colour the screen is cleared to before cameras and canvases draw.</summary>
    public Color Background { get; init; } = Color.Black;
}
