using PalluxEngine.Rendering;

namespace PalluxEngine.Raylib;

/// <summary>The GPU copy of a <see cref="Texture2D"/>, re-uploaded when the texture's version moves on.</summary>
internal sealed class GpuTexture
{
    public uint Id;
    public int Version = -1;
    public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    public FilterMode Filter = (FilterMode)(-1);
}
