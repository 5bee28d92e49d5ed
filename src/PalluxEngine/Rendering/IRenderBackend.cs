namespace PalluxEngine.Rendering;

/// <summary>
/// What draws pixels: the CPU rasteriser headless, a GPU in a window. All coordinates are pixels
/// of the current target with the origin at the bottom-left and y up.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Size of the screen target (the window's drawable area, or the headless screen buffer).</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Starts drawing into <paramref name="target"/>, the screen when null. Targets do not nest.</summary>
    void BeginTarget(RenderTexture? target);

    /// <summary>Fills the whole current target with one colour, replacing what was there (no blending).</summary>
    void Clear(Color color);

    /// <summary>
    /// Draws a triangle list (three vertices per triangle) alpha-blended over the current target,
    /// textured by <paramref name="texture"/> (white when null) modulated by vertex colour, shaded by
    /// <paramref name="material"/> where the backend can run its shader, and cut to <paramref name="clip"/>.
    /// </summary>
    void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, Texture? texture, Material? material, Rect? clip);

    /// <summary>Finishes drawing into the current target.</summary>
    void EndTarget();

    /// <summary>
    /// Copies the block (x, y, width, height) of <paramref name="source"/> (the screen when null) into
    /// <paramref name="destination"/> at (destX, destY); parts outside either texture are skipped.
    /// </summary>
    void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Texture2D destination, int destX, int destY);
}
