namespace PalluxEngine.Rendering;

/// <summary>
/// Temporary render textures. <see cref="Get"/> hands out a released texture of the same size and
/// depth when there is one, else a new one; <see cref="Release"/> gives it back for reuse.
/// </summary>
public sealed class RenderTexturePool
{
    private readonly List<RenderTexture> _free = [];
    private int _created;

    /// <summary>Textures currently handed out.</summary>
    public int InUse { get; private set; }

    /// <summary>Textures waiting for reuse.</summary>
    public int Free => _free.Count;

    /// <summary>Textures created by this pool so far.</summary>
    public int Created => _created;

    public RenderTexture Get(int width, int height, int depth = 0)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            RenderTexture candidate = _free[i];
            if (candidate.Width != width || candidate.Height != height || candidate.Depth != depth) continue;
            _free.RemoveAt(i);
            candidate.IsReleased = false;
            candidate.WrapMode = TextureWrapMode.Repeat;
            candidate.FilterMode = FilterMode.Bilinear;
            InUse++;
            return candidate;
        }
        var texture = new RenderTexture(width, height, depth) { Name = $"TempBuffer {_created}", Pool = this };
        _created++;
        InUse++;
        return texture;
    }

    /// <summary>Returns a texture taken from this pool; anything else, or a second release, is ignored.</summary>
    public void Release(RenderTexture? texture)
    {
        if (texture is null || texture.Pool != this || texture.IsReleased || texture.IsDestroyed) return;
        texture.IsReleased = true;
        InUse--;
        _free.Add(texture);
    }

    /// <summary>Destroys every free texture.</summary>
    public void Trim()
    {
        foreach (RenderTexture texture in _free) Scene.World.DestroyNow(texture);
        _free.Clear();
    }
}
