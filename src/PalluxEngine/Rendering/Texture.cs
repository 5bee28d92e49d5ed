using PalluxEngine.Scene;

namespace PalluxEngine.Rendering;

/// <summary>
/// Base of every texture. Pixel row 0 is the bottom row and texture coordinate (0, 0) is the
/// bottom-left corner, the same orientation as the y-up world. Destroy it through the world.
/// </summary>
public abstract class Texture : EngineObject
{
    private Action<Texture>? _released;

    protected Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Counts pixel changes made visible to backends; a backend re-uploads when it differs from its copy.</summary>
    public int Version { get; protected set; }

    /// <summary>A backend's own resource for this texture (a GPU texture, for instance); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Raised once when the texture is destroyed, so backends can free what they hold for it.</summary>
    public event Action<Texture>? Released
    {
        add => Events.AtomicHandlers.Add(ref _released, value);
        remove => Events.AtomicHandlers.Remove(ref _released, value);
    }

    /// <summary>Destroys the texture now (the same as <see cref="World.DestroyNow"/>).</summary>
    public void Destroy() => World.DestroyNow(this);

    protected override void OnReleased()
    {
        Interlocked.Exchange(ref _released, null)?.Invoke(this);
        BackendHandle = null;
    }

    /// <summary>Maps a texel index along an axis of the given size: clamped to the edge, or repeating.</summary>
    internal static int WrapIndex(int i, int size, bool clamp) => clamp
        ? Math.Clamp(i, 0, size - 1)
        : ((i % size) + size) % size;

    /// <summary>Sets every pixel of an RGBA buffer to one colour.</summary>
    internal static void FillRgba(Span<byte> pixels, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    public override string ToString() => $"{GetType().Name}({Name}, {Width}x{Height})";
}
