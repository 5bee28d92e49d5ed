namespace PalluxEngine.Rendering;

/// <summary>
/// Drawing that a layer above rendering adds to every frame: into what each camera renders, and onto the
/// screen after every camera. The world's passes run in the order they were added.
/// </summary>
public interface IRenderPass
{
    /// <summary>Draws what <paramref name="camera"/> sees of this pass into the current target.</summary>
    void DrawWorld(Camera camera, IRenderBackend backend);

    /// <summary>Draws onto the screen, the current target, after every camera has drawn.</summary>
    void DrawOverlay(IRenderBackend backend);
}
