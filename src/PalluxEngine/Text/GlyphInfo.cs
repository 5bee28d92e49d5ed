namespace PalluxEngine.Text;

/// <summary>
/// One rasterised glyph at one pixel size: its advance, its ink box relative to the pen on the
/// baseline (pixels, y up) and where its coverage sits in the font's atlas (texture coordinates).
/// </summary>
public readonly struct GlyphInfo
{
    public GlyphInfo(float advance, int left, int bottom, int right, int top, int atlasX, int atlasY, float u0, float v0, float u1, float v1)
    {
        Advance = advance;
        Left = left;
        Bottom = bottom;
        Right = right;
        Top = top;
        AtlasX = atlasX;
        AtlasY = atlasY;
        U0 = u0;
        V0 = v0;
        U1 = u1;
        V1 = v1;
    }

    public float Advance { get; }
    public int Left { get; }
    public int Bottom { get; }
    public int Right { get; }
    public int Top { get; }

    /// <summary>Lower-left pixel of the coverage block in the atlas.</summary>
    public int AtlasX { get; }
    public int AtlasY { get; }

    public float U0 { get; }
    public float V0 { get; }
    public float U1 { get; }
    public float V1 { get; }

    public int Width => Right - Left;
    public int Height => Top - Bottom;
    public bool HasInk => Right > Left && Top > Bottom;

    internal GlyphInfo WithUv(int atlasWidth, int atlasHeight) => new(Advance, Left, Bottom, Right, Top, AtlasX, AtlasY,
        (float)AtlasX / atlasWidth, (float)AtlasY / atlasHeight,
        (float)(AtlasX + Width) / atlasWidth, (float)(AtlasY + Height) / atlasHeight);

    internal GlyphInfo AtAtlas(int atlasX, int atlasY, int atlasWidth, int atlasHeight) =>
        new GlyphInfo(Advance, Left, Bottom, Right, Top, atlasX, atlasY, 0, 0, 0, 0).WithUv(atlasWidth, atlasHeight);
}
