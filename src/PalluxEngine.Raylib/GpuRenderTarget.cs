using Raylib_cs;

namespace PalluxEngine.Raylib;

/// <summary>The GPU frame buffer behind a render texture.</summary>
internal sealed class GpuRenderTarget
{
    public RenderTexture2D Target;
    public PalluxEngine.Rendering.TextureWrapMode Wrap = (PalluxEngine.Rendering.TextureWrapMode)(-1);
    public PalluxEngine.Rendering.FilterMode Filter = (PalluxEngine.Rendering.FilterMode)(-1);
}
