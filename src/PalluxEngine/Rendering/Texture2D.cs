namespace PalluxEngine.Rendering;

/// <summary>
/// A 2D texture whose pixels live on the CPU as 8-bit RGBA, bottom row first. Changes become
/// visible to backends on <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
        : base(width, height)
    {
        Format = format;
        MipChain = mipChain;
        _pixels = new byte[checked(width * height * 4)];
    }

    public TextureFormat Format { get; }
    public bool MipChain { get; }

    /// <summary>The pixels as RGBA bytes, row 0 at the bottom; writes show after <see cref="Apply"/>.</summary>
    public Span<byte> RawPixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        bool clamp = WrapMode == TextureWrapMode.Clamp;
        int i = (WrapIndex(y, Height, clamp) * Width + WrapIndex(x, Width, clamp)) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Write((y * Width + x) * 4, color);
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (int i = 0; i < result.Length; i++)
        {
            int p = i * 4;
            result[i] = Color.FromBytes(_pixels[p], _pixels[p + 1], _pixels[p + 2], _pixels[p + 3]);
        }
        return result;
    }

    /// <summary>Sets every pixel from a bottom-row-first array of Width × Height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors) => SetPixels(0, 0, Width, Height, colors);

    /// <summary>Sets a block of pixels from a bottom-row-first array of width × height colours.</summary>
    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Color> colors)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), "the block lies outside the texture");
        if (colors.Length < width * height)
            throw new ArgumentException("fewer colours than pixels in the block", nameof(colors));
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
                Write(((y + row) * Width + x + col) * 4, colors[row * width + col]);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color) => FillRgba(_pixels, color);

    /// <summary>
    /// Copies the block <paramref name="source"/> of the active render texture (the screen when none is
    /// active) into this texture with its lower-left corner at (<paramref name="destX"/>, <paramref name="destY"/>).
    /// Parts that fall outside either texture are skipped.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        RenderSystem render = RenderSystem.Current;
        render.Backend.ReadPixels(render.ActiveRenderTexture,
            (int)MathF.Round(source.X), (int)MathF.Round(source.Y),
            (int)MathF.Round(source.Width), (int)MathF.Round(source.Height), this, destX, destY);
    }

    /// <summary>Publishes pixel changes to the backends.</summary>
    public void Apply() => Version++;

    private void Write(int i, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }
}
