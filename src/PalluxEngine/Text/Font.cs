using PalluxEngine.Events;
using System.Runtime.CompilerServices;
using PalluxEngine.Rendering;
using PalluxEngine.Resources;
using PalluxEngine.Scene;
using StbTrueTypeSharp;

namespace PalluxEngine.Text;

/// <summary>
/// A TrueType face (a plain font file or one face of a collection) with a dynamic glyph atlas.
/// Glyphs are rasterised on first request into <see cref="AtlasTexture"/> (white, coverage in alpha).
/// When the atlas runs full it doubles in size, and at its largest size it starts over empty; either way
/// texture coordinates handed out earlier become stale, so <see cref="AtlasRebuilt"/> is raised.
/// </summary>
public sealed unsafe class Font : EngineObject
{
    private const int InitialAtlasSize = 256;
    private const int MaxAtlasSize = 4096;
    private const int Padding = 1;
    private static readonly Color s_atlasBackground = new(1f, 1f, 1f, 0f);

    // Keyed by the engine's ambient state so that loaded fonts live and reset with the world.
    private static readonly ConditionalWeakTable<object, Dictionary<string, Font>> s_loadedByWorld = new();

    private readonly byte[] _data;
    private readonly StbTrueType.stbtt_fontinfo _info = new();
    private readonly float _unitScale;
    private readonly int _ascent;
    private readonly int _descent;
    private readonly int _lineGap;
    private readonly Dictionary<GlyphKey, GlyphInfo> _glyphs = [];
    private readonly Dictionary<int, int> _glyphIndices = [];
    private byte[] _scratch = new byte[64 * 64];
    private Texture2D _atlas;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private Action<Font>? _atlasRebuilt;

    /// <param name="name">The name resources know the font by.</param>
    /// <param name="data">Contents of a .ttf/.otf file or a .ttc collection.</param>
    /// <param name="faceIndex">Face of a collection; 0 for a plain font file.</param>
    public Font(string name, ReadOnlySpan<byte> data, int faceIndex = 0)
    {
        Name = name;
        // stb keeps a raw pointer into the data for the font's whole life, so it lives on the pinned heap.
        _data = GC.AllocateUninitializedArray<byte>(data.Length, pinned: true);
        data.CopyTo(_data);
        fixed (byte* p = _data)
        {
            int offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, faceIndex);
            if (offset < 0 || StbTrueType.stbtt_InitFont(_info, p, offset) == 0)
                throw new InvalidDataException($"font '{name}' has no readable face {faceIndex}");
        }
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _lineGap = lineGap;
        _unitScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f);
        _atlas = NewAtlas(InitialAtlasSize);
    }

    public static Font FromFile(string path, int faceIndex = 0) =>
        new(Path.GetFileName(path), File.ReadAllBytes(path), faceIndex);

    /// <summary>
    /// A packaged font by name (<see cref="PackagedResources.BuiltinFontName"/> is the bundled one), loaded once
    /// per world; null when there is none.
    /// </summary>
    public static Font? Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Dictionary<string, Font> loaded = s_loadedByWorld.GetValue(Engine.State, static _ => new(StringComparer.Ordinal));
        lock (loaded)
        {
            if (loaded.TryGetValue(name, out Font? font) && !font.IsDestroyed) return font;
            FontResource? resource = PackagedResources.LoadFont(name);
            if (resource is null) return null;
            font = new Font(name, resource.Bytes);
            loaded[name] = font;
            return font;
        }
    }

    /// <summary>The bundled font (Latin and CJK).</summary>
    public static Font? Builtin => Load(PackagedResources.BuiltinFontName);

    /// <summary>The glyph atlas; a new texture replaces it when it grows.</summary>
    public Texture2D AtlasTexture => _atlas;

    /// <summary>Counts rebuilds; texture coordinates taken at an older generation are stale.</summary>
    public int AtlasGeneration { get; private set; }

    /// <summary>Raised after the atlas grew or was cleared, so graphics using this font rebuild their meshes.</summary>
    public event Action<Font>? AtlasRebuilt
    {
        add => AtomicHandlers.Add(ref _atlasRebuilt, value);
        remove => AtomicHandlers.Remove(ref _atlasRebuilt, value);
    }

    /// <summary>Height above the baseline of the face at this pixel size (em = size).</summary>
    public float GetAscent(int pixelSize) => _ascent * _unitScale * pixelSize;

    /// <summary>Depth below the baseline, as a negative number.</summary>
    public float GetDescent(int pixelSize) => _descent * _unitScale * pixelSize;

    /// <summary>Distance between the baselines of two lines at line spacing 1.</summary>
    public float GetLineHeight(int pixelSize) => (_ascent - _descent + _lineGap) * _unitScale * pixelSize;

    public bool HasCharacter(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph of a code point, rasterised into the atlas on first request.</summary>
    public GlyphInfo GetGlyph(int codepoint, int pixelSize, bool bold)
    {
        var key = new GlyphKey(codepoint, pixelSize, bold);
        if (_glyphs.TryGetValue(key, out GlyphInfo glyph)) return glyph;
        glyph = Rasterise(key);
        _glyphs.Add(key, glyph);
        return glyph;
    }

    /// <summary>Rasterises every character of a text at one size and style ahead of use.</summary>
    public void RequestCharacters(string text, int pixelSize, FontStyle style = FontStyle.Normal)
    {
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            GetGlyph(cp, pixelSize, bold);
        }
    }

    /// <summary>Thickening of a bold glyph in pixels.</summary>
    internal static int BoldExtra(int pixelSize) => Math.Max(1, (pixelSize + 12) / 24);

    private int GlyphIndex(int codepoint)
    {
        if (!_glyphIndices.TryGetValue(codepoint, out int index))
        {
            index = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
            _glyphIndices.Add(codepoint, index);
        }
        return index;
    }

    private GlyphInfo Rasterise(GlyphKey key)
    {
        int index = GlyphIndex(key.Codepoint);
        float scale = _unitScale * key.PixelSize;
        int advance, leftBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, index, &advance, &leftBearing);
        int extra = key.Bold ? BoldExtra(key.PixelSize) : 0;
        float advancePx = advance * scale + extra;
        if (char.IsWhiteSpace((char)key.Codepoint) || StbTrueType.stbtt_IsGlyphEmpty(_info, index) != 0)
            return new GlyphInfo(advancePx, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, index, scale, scale, &x0, &y0, &x1, &y1);
        int inkWidth = x1 - x0;
        int height = y1 - y0;
        if (inkWidth <= 0 || height <= 0) return new GlyphInfo(advancePx, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        int width = inkWidth + extra;

        if (_scratch.Length < width * height) _scratch = new byte[width * height * 2];
        Array.Clear(_scratch, 0, width * height);
        fixed (byte* bitmap = _scratch)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(_info, bitmap, inkWidth, height, width, scale, scale, index);
        }
        if (extra > 0) Embolden(_scratch, width, height, extra);

        // Stb boxes grow downwards from the baseline; glyph boxes here grow upwards.
        var glyph = new GlyphInfo(advancePx, x0, -y1, x0 + width, -y0, 0, 0, 0, 0, 0, 0);
        (int ax, int ay) = Allocate(width, height);
        WriteCoverage(ax, ay, width, height);
        return glyph.AtAtlas(ax, ay, _atlas.Width, _atlas.Height);
    }

    /// <summary>Spreads coverage to the right, one pixel per pass.</summary>
    private static void Embolden(byte[] bitmap, int width, int height, int passes)
    {
        for (int pass = 0; pass < passes; pass++)
            for (int row = 0; row < height; row++)
            {
                int start = row * width;
                for (int x = width - 1; x > 0; x--)
                    if (bitmap[start + x - 1] > bitmap[start + x]) bitmap[start + x] = bitmap[start + x - 1];
            }
    }

    private (int X, int Y) Allocate(int width, int height)
    {
        while (true)
        {
            if (_shelfX + width + Padding > _atlas.Width)
            {
                _shelfY += _shelfHeight;
                _shelfX = 0;
                _shelfHeight = 0;
            }
            if (_shelfY + height + Padding <= _atlas.Height && width + Padding <= _atlas.Width)
            {
                int x = _shelfX;
                int y = _shelfY;
                _shelfX += width + Padding;
                _shelfHeight = Math.Max(_shelfHeight, height + Padding);
                return (x, y);
            }
            if (_atlas.Width < MaxAtlasSize) Grow();
            else if (_glyphs.Count > 0) StartOver();
            else throw new InvalidOperationException($"glyph of {width}x{height} pixels exceeds the font atlas");
        }
    }

    private void Grow()
    {
        Texture2D old = _atlas;
        Texture2D grown = NewAtlas(old.Width * 2);
        ReadOnlySpan<byte> from = old.RawPixels;
        Span<byte> to = grown.RawPixels;
        int rowBytes = old.Width * 4;
        for (int row = 0; row < old.Height; row++)
            from.Slice(row * rowBytes, rowBytes).CopyTo(to.Slice(row * grown.Width * 4, rowBytes));
        grown.Apply();
        _atlas = grown;
        foreach (GlyphKey key in _glyphs.Keys)
            _glyphs[key] = _glyphs[key].WithUv(grown.Width, grown.Height);
        old.Destroy();
        Rebuilt();
    }

    private void StartOver()
    {
        _glyphs.Clear();
        _atlas.Fill(s_atlasBackground);
        _atlas.Apply();
        _shelfX = _shelfY = _shelfHeight = 0;
        Rebuilt();
    }

    private void Rebuilt()
    {
        AtlasGeneration++;
        AtomicHandlers.Read(ref _atlasRebuilt)?.Invoke(this);
    }

    private void WriteCoverage(int ax, int ay, int width, int height)
    {
        Span<byte> pixels = _atlas.RawPixels;
        for (int row = 0; row < height; row++)
        {
            // Bitmap rows run top-down, atlas rows bottom-up.
            int dest = ((ay + height - 1 - row) * _atlas.Width + ax) * 4;
            int src = row * width;
            for (int x = 0; x < width; x++)
                pixels[dest + x * 4 + 3] = _scratch[src + x];
        }
        _atlas.Apply();
    }

    private static Texture2D NewAtlas(int size)
    {
        var texture = new Texture2D(size, size) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        texture.Fill(s_atlasBackground);
        texture.Apply();
        return texture;
    }
}
