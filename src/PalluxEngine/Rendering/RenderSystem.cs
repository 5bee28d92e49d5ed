using System.Runtime.CompilerServices;
using PalluxEngine.Scene;

namespace PalluxEngine.Rendering;

/// <summary>
/// The rendering state of the world: the backend that draws, the active render texture, the pool
/// of temporary render textures and the shader folder. Headless it draws with the CPU rasteriser;
/// a window backend replaces <see cref="Backend"/> when it opens. A fresh world
/// (<see cref="Engine.Reset"/>) starts with a fresh render state.
/// </summary>
public sealed class RenderSystem
{
    // Keyed by the engine's ambient state so that the render state lives and resets with the world.
    private static readonly ConditionalWeakTable<object, RenderSystem> s_byWorld = new();
    private readonly List<Camera> _cameras = [];

    public RenderSystem(IRenderBackend backend, ShaderLibrary shaders)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(shaders);
        Backend = backend;
        Shaders = shaders;
    }

    /// <summary>The shader folder shipped next to the program: assets/shaders.</summary>
    public static string DefaultShaderRoot => Path.Combine(AppContext.BaseDirectory, "assets", "shaders");

    /// <summary>The world's render system, created headless (a CPU screen as large as the application's screen facts) on first use.</summary>
    public static RenderSystem Current
    {
        get => s_byWorld.GetValue(Engine.State, static _ => CreateHeadless());
        set => s_byWorld.AddOrUpdate(Engine.State, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public IRenderBackend Backend { get; set; }
    public ShaderLibrary Shaders { get; }
    public RenderTexturePool TemporaryTextures { get; } = new();

    /// <summary>The render texture that <see cref="Texture2D.ReadPixels"/> reads; null reads the screen.</summary>
    public RenderTexture? ActiveRenderTexture { get; set; }

    /// <summary>
    /// Draws one frame of the screen: cleared to <paramref name="background"/>, then every camera without a
    /// target in depth order, then the overlay of every render pass (the canvases').
    /// </summary>
    public void RenderScreen(Color background) => RenderScreen(Backend, background);

    /// <summary>
    /// <see cref="RenderScreen(Color)"/> with the clear and the overlays on <paramref name="screen"/>; the cameras
    /// draw with <see cref="Backend"/>.
    /// </summary>
    public void RenderScreen(IRenderBackend screen, Color background)
    {
        _cameras.Clear();
        World.FindAll(_cameras);
        _cameras.RemoveAll(static c => !c.IsActiveAndEnabled || c.TargetTexture is not null);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        screen.BeginTarget(null);
        try
        {
            screen.Clear(background);
        }
        finally
        {
            screen.EndTarget();
        }
        foreach (Camera camera in _cameras) camera.Render();

        screen.BeginTarget(null);
        try
        {
            foreach (IRenderPass pass in Engine.State.RenderPasses) pass.DrawOverlay(screen);
        }
        finally
        {
            screen.EndTarget();
        }
    }

    public static RenderSystem CreateHeadless() =>
        new(new CpuRenderBackend(), new ShaderLibrary(DefaultShaderRoot));
}
