namespace PalluxEngine.Rendering;

/// <summary>
/// A texture that cameras draw into. The CPU backend keeps its pixels in <see cref="CpuPixels"/>
/// (RGBA, bottom row first); a GPU backend keeps its own target in <see cref="Texture.BackendHandle"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private byte[]? _cpuPixels;

    public RenderTexture(int width, int height, int depth = 0) : base(width, height)
    {
        Depth = depth;
    }

    /// <summary>Bits of the depth buffer asked for (0, 16, 24 or 32); 2D drawing does not use it.</summary>
    public int Depth { get; }

    /// <summary>True while the texture sits in a pool's free list.</summary>
    public bool IsReleased { get; internal set; }

    internal RenderTexturePool? Pool { get; set; }

    /// <summary>The colour buffer used by the CPU backend, created cleared on first use.</summary>
    public byte[] CpuPixels => _cpuPixels ??= new byte[checked(Width * Height * 4)];

    /// <summary>Counts draws into this texture, so that backends sampling it know it changed.</summary>
    public void MarkDrawn() => Version++;

    /// <summary>The texture that <see cref="Texture2D.ReadPixels"/> reads; null reads the screen.</summary>
    public static RenderTexture? Active
    {
        get => RenderSystem.Current.ActiveRenderTexture;
        set => RenderSystem.Current.ActiveRenderTexture = value;
    }

    /// <summary>A temporary texture from the shared pool; hand it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0) =>
        RenderSystem.Current.TemporaryTextures.Get(width, height, depth);

    public static void ReleaseTemporary(RenderTexture? texture) => RenderSystem.Current.TemporaryTextures.Release(texture);

    protected override void OnReleased()
    {
        base.OnReleased();
        _cpuPixels = null;
    }
}
