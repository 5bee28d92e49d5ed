/*
 * Draws triangle lists in software into the byte buffer of a render texture. BeginTarget chooses
 * the buffer, Clear and DrawTriangles write to it, and EndTarget marks it drawn and releases it;
 * drawing outside that pair throws. DrawTriangles turns the clip into pixel bounds and hands each
 * vertex triple to Rasterise, which tests pixel centres and either writes the bytes directly or
 * goes through Sampler and Blend. ReadPixels works on its source directly and needs no begun
 * target.
 */
using System.Numerics;

namespace PalluxEngine.Rendering;

/// <summary>
/// The headless backend: rasterises triangle lists on the CPU into the RGBA buffers of render
/// textures (and of its own screen buffer). Pixels are covered when their centre lies inside a
/// triangle, with a top-left rule so the two triangles of a quad never blend one pixel twice.
/// Textures are sampled with their wrap and filter modes, modulated by vertex colour and blended
/// with "over" (colour by source alpha, alpha accumulating). Shaders are not run; a material's
/// "_DstBlend" of 1 selects additive blending.
/// </summary>
public sealed class CpuRenderBackend : IRenderBackend
{
    private RenderTexture? _screen;
    /// <summary>
    /// Non-null only between BeginTarget and EndTarget; this is what detects nested targets and
    /// drawing without one.
    /// </summary>
    private RenderTexture? _target;

    /// <summary>The screen is as large as the application's screen facts say.</summary>
    public int ScreenWidth => Math.Max(1, App.AppInfo.ScreenWidth);
    /// <summary>
    /// The floor of 1 keeps the screen buffer at least one pixel high and keeps a screen camera's
    /// width / height ratio from dividing by zero.
    /// </summary>
    public int ScreenHeight => Math.Max(1, App.AppInfo.ScreenHeight);

    /// <summary>The headless screen buffer: what cameras without a target and overlay canvases draw into.</summary>
    public RenderTexture Screen
    {
        get
        {
            // Built on first use and replaced when the application's size changes, so earlier
            // pixels are not carried over. A target already begun keeps the buffer that
            // BeginTarget picked.
            if (_screen is null || _screen.Width != ScreenWidth || _screen.Height != ScreenHeight)
                _screen = new RenderTexture(ScreenWidth, ScreenHeight) { Name = "Screen" };
            return _screen;
        }
    }

    public void BeginTarget(RenderTexture? target)
    {
        if (_target is not null) throw new InvalidOperationException("a render target is already being drawn");
        if (target is { IsDestroyed: true }) throw new ObjectDisposedException(target.Name, "the render texture was destroyed");
        _target = target ?? Screen;
    }

    public void EndTarget()
    {
        // Does nothing when no target is begun, so an extra call is harmless.
        _target?.MarkDrawn();
        _target = null;
    }

    public void Clear(Color color) => Texture.FillRgba(Target.CpuPixels, color);

    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, Texture? texture, Material? material, Rect? clip)
    {
        RenderTexture target = Target;
        // Sampling the buffer being written would read pixels this same call had already blended.
        if (texture is not null && ReferenceEquals(texture, target))
            throw new InvalidOperationException("a render texture cannot be sampled while it is drawn into");
        bool additive = material is { IsAdditive: true };
        // These bounds are half-open: maxX and maxY lie one past the last pixel until Rasterise
        // makes them inclusive.
        int minX = 0, minY = 0, maxX = target.Width, maxY = target.Height;
        if (clip is Rect c)
        {
            // A clip from x = 2.5 to 5.2 becomes x0 = 2 and x1 = 5, so columns 2 to 4 are drawn.
            BackendPixels.CentresInside(c, out int x0, out int y0, out int x1, out int y1);
            minX = Math.Max(minX, x0);
            minY = Math.Max(minY, y0);
            maxX = Math.Min(maxX, x1);
            maxY = Math.Min(maxY, y1);
            if (minX >= maxX || minY >= maxY) return;
        }
        var sampler = new Sampler(texture);
        byte[] pixels = target.CpuPixels;
        // One or two leftover vertices are ignored: 7 vertices draw two triangles.
        for (int t = 0; t + 2 < vertices.Length; t += 3)
            Rasterise(vertices[t], vertices[t + 1], vertices[t + 2], in sampler, pixels, target.Width,
                minX, minY, maxX, maxY, additive);
    }

    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Texture2D destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(destination);
        RenderTexture from = source ?? Screen;
        BackendPixels.CopyBlock(from.CpuPixels, from.Width, from.Height, sourceTopRowFirst: false,
            x, y, width, height, destination, destX, destY);
    }

    private RenderTexture Target => _target ?? throw new InvalidOperationException("no render target has been begun");

    private static void Rasterise(in RenderVertex v0, in RenderVertex v1In, in RenderVertex v2In, in Sampler sampler,
        byte[] pixels, int stride, int clipMinX, int clipMinY, int clipMaxX, int clipMaxY, bool additive)
    {
        Vector2 p0 = v0.Position;
        // Twice the signed area, positive for counter-clockwise order: (0,0), (4,0), (0,2) gives
        // 8. Zero means a degenerate triangle, which covers nothing and would break the division
        // below.
        float area = Cross(v1In.Position - p0, v2In.Position - p0);
        if (area == 0f || float.IsNaN(area)) return;
        // Counter-clockwise order keeps the inside on the left of every edge.
        RenderVertex v1 = area > 0 ? v1In : v2In;
        // Whole vertices are swapped, so colour and UV stay with their positions; the absolute
        // area then matches the new order.
        RenderVertex v2 = area > 0 ? v2In : v1In;
        area = MathF.Abs(area);
        Vector2 p1 = v1.Position, p2 = v2.Position;

        // The bounding box is rounded outwards and cut to the clip. It may include pixels beyond
        // the triangle, which the edge tests reject.
        int minX = Math.Max(clipMinX, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int minY = Math.Max(clipMinY, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int maxX = Math.Min(clipMaxX - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int maxY = Math.Min(clipMaxY - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        if (minX > maxX || minY > maxY) return;

        // Each flag belongs to the edge opposite the vertex of the same number, pairing with w0,
        // w1 and w2 below.
        bool topLeft0 = IsTopLeft(p1, p2), topLeft1 = IsTopLeft(p2, p0), topLeft2 = IsTopLeft(p0, p1);
        float inverseArea = 1f / area;
        // Most UI fills are one opaque colour without a texture: those pixels are written, not blended.
        bool flat = v0.Color == v1.Color && v1.Color == v2.Color;
        bool opaqueFill = flat && !sampler.HasTexture && !additive && v0.Color.A >= 1f;
        var (fillR, fillG, fillB, _) = v0.Color.ToBytes();
        Vector4 flatColor = ToVector(v0.Color);
        for (int py = minY; py <= maxY; py++)
        {
            float cy = py + 0.5f;
            for (int px = minX; px <= maxX; px++)
            {
                var centre = new Vector2(px + 0.5f, cy);
                // Each value is twice the area of the sub-triangle opposite its vertex, and the
                // three sum to the whole. For (0,0), (4,0), (0,2) and centre (0.5, 0.5) they are
                // 5, 1 and 2, adding up to 8.
                float w0 = Cross(p2 - p1, centre - p1);
                float w1 = Cross(p0 - p2, centre - p2);
                float w2 = Cross(p1 - p0, centre - p0);
                if (!Covers(w0, topLeft0) || !Covers(w1, topLeft1) || !Covers(w2, topLeft2)) continue;
                if (opaqueFill)
                {
                    int i = (py * stride + px) * 4;
                    pixels[i] = fillR;
                    pixels[i + 1] = fillG;
                    pixels[i + 2] = fillB;
                    pixels[i + 3] = 255;
                    continue;
                }
                // Scaling turns the areas into weights that sum to about 1; in the example 0.625,
                // 0.125 and 0.25.
                w0 *= inverseArea;
                w1 *= inverseArea;
                w2 *= inverseArea;
                Vector4 color = flat ? flatColor : w0 * ToVector(v0.Color) + w1 * ToVector(v1.Color) + w2 * ToVector(v2.Color);
                if (sampler.HasTexture)
                    color *= sampler.Sample(w0 * v0.UV + w1 * v1.UV + w2 * v2.UV);
                Blend(pixels, (py * stride + px) * 4, color, additive);
            }
        }
    }

    /// <summary>
    /// Zero means the centre lies exactly on the edge. Neighbouring triangles walk a shared edge in
    /// opposite directions, so it is top-left for just one of them and the pixel is drawn once.
    /// </summary>
    private static bool Covers(float w, bool topLeft) => w > 0f || (w == 0f && topLeft);

    // Top edges run leftwards horizontally, left edges run downwards, for a counter-clockwise triangle in y-up space.
    private static bool IsTopLeft(Vector2 from, Vector2 to) =>
        to.Y < from.Y || (to.Y == from.Y && to.X < from.X);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static void Blend(byte[] pixels, int i, Vector4 src, bool additive)
    {
        // Clamped before use because vertex colours may lie outside 0..1, and an alpha above 1
        // would make the kept share negative.
        src = Vector4.Clamp(src, Vector4.Zero, Vector4.One);
        float a = src.W;
        if (a <= 0f) return;
        var dst = new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) * (1f / 255f);
        Vector4 result;
        if (additive)
        {
            // The destination colour is not dimmed here: red 1 at alpha 0.5 on red 0.2 gives 0.7,
            // against 0.6 with "over". Alpha accumulates the same way in both modes.
            result = new Vector4(src.X * a + dst.X, src.Y * a + dst.Y, src.Z * a + dst.Z, a + dst.W * (1f - a));
        }
        else
        {
            float keep = 1f - a;
            result = new Vector4(src.X * a + dst.X * keep, src.Y * a + dst.Y * keep, src.Z * a + dst.Z * keep, a + dst.W * keep);
        }
        // Additive sums can exceed 1 and must be limited before the byte casts. Those casts
        // truncate, so the added 0.5 rounds to nearest.
        result = Vector4.Clamp(result, Vector4.Zero, Vector4.One) * 255f;
        pixels[i] = (byte)(result.X + 0.5f);
        pixels[i + 1] = (byte)(result.Y + 0.5f);
        pixels[i + 2] = (byte)(result.Z + 0.5f);
        pixels[i + 3] = (byte)(result.W + 0.5f);
    }

    /// <summary>Reads texels of one texture by its wrap and filter modes; alpha-only textures read as white.</summary>
    private readonly ref struct Sampler
    {
        private readonly ReadOnlySpan<byte> _pixels;
        private readonly int _width;
        private readonly int _height;
        private readonly bool _clamp;
        private readonly bool _bilinear;
        private readonly bool _alphaOnly;

        public Sampler(Texture? texture)
        {
            if (texture is null || texture.IsDestroyed)
            {
                // A destroyed texture counts as none, so the triangles are drawn in plain vertex
                // colour.
                HasTexture = false;
                return;
            }
            HasTexture = true;
            _width = texture.Width;
            _height = texture.Height;
            _clamp = texture.WrapMode == TextureWrapMode.Clamp;
            _bilinear = texture.FilterMode == FilterMode.Bilinear;
            switch (texture)
            {
                case Texture2D t2:
                    _pixels = t2.RawPixels;
                    _alphaOnly = t2.Format == TextureFormat.Alpha8;
                    break;
                case RenderTexture rt:
                    _pixels = rt.CpuPixels;
                    break;
                default:
                    HasTexture = false;
                    break;
            }
        }

        public bool HasTexture { get; }

        public Vector4 Sample(Vector2 uv)
        {
            // Texel centres sit at half positions, so subtracting 0.5 puts them on whole numbers:
            // with width 4, u = 0.375 gives x = 1, exactly texel 1.
            float x = uv.X * _width - 0.5f, y = uv.Y * _height - 0.5f;
            if (!_bilinear) return Texel((int)MathF.Round(x), (int)MathF.Round(y));
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            // Neighbours may fall outside the texture, such as x0 = -1 at u = 0; Texel brings them
            // back by the wrap mode.
            Vector4 bottom = Vector4.Lerp(Texel(x0, y0), Texel(x0 + 1, y0), fx);
            Vector4 top = Vector4.Lerp(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), fx);
            return Vector4.Lerp(bottom, top, fy);
        }

        private Vector4 Texel(int x, int y)
        {
            int i = (Texture.WrapIndex(y, _height, _clamp) * _width + Texture.WrapIndex(x, _width, _clamp)) * 4;
            // Alpha-only textures are also stored with four bytes per texel, so the alpha is still
            // read at offset 3.
            if (_alphaOnly) return new Vector4(1f, 1f, 1f, _pixels[i + 3] * (1f / 255f));
            return new Vector4(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) * (1f / 255f);
        }
    }
}
