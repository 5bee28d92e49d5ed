/*
 * Exercises CpuRenderBackend by drawing small triangle lists into a 32 × 16 render texture and
 * comparing bytes read back from memory, so no GPU is involved. The drawing tests go through Draw,
 * which brackets the call with BeginTarget, a clear and EndTarget; PixelOf then reads the result.
 * The last test calls the backend directly to check that order of calls. Expected bytes come from
 * blending by hand and rounding, so 0.5 becomes 128.
 */
using System.Numerics;

namespace PalluxEngine.Rendering.Tests;

public sealed class CpuRasteriserTests : RenderTest
{
    private readonly CpuRenderBackend _backend = new();
    private readonly RenderTexture _target = new(32, 16);

    /// <summary>
    /// Without a clear colour the target starts fully transparent, so untouched pixels read (0, 0,
    /// 0, 0) and not opaque black.
    /// </summary>
    private void Draw(Action<CpuRenderBackend> draw, Color? clear = null)
    {
        _backend.BeginTarget(_target);
        _backend.Clear(clear ?? Color.Clear);
        draw(_backend);
        _backend.EndTarget();
    }

    [Fact]
    public void SolidQuadCoversExactlyItsPixelsAndBlendsTheSharedDiagonalOnce()
    {
        // Half transparency exposes double blending: one pass over black gives red 0.5, or 128,
        // while a diagonal pixel hit by both triangles would reach 0.75, or 191.
        var halfRed = new Color(1, 0, 0, 0.5f);
        Draw(b => b.DrawTriangles(Quad(4, 2, 12, 10, halfRed), null, null, null), Color.Black);

        for (int y = 0; y < _target.Height; y++)
            for (int x = 0; x < _target.Width; x++)
            {
                bool inside = x >= 4 && x < 12 && y >= 2 && y < 10;
                Assert.Equal(inside ? ((byte, byte, byte, byte))(128, 0, 0, 255) : ((byte, byte, byte, byte))(0, 0, 0, 255), PixelOf(_target, x, y));
            }
    }

    [Fact]
    public void ClipRectangleCutsTheDraw()
    {
        Draw(b => b.DrawTriangles(Quad(0, 0, 32, 16, Color.Green), null, null, new Rect(8, 4, 10, 6)));

        // The clip starts at (8, 4) and is 10 wide and 6 high, so the last pixel kept is (17, 9);
        // column 18 and row 10 are already outside.
        Assert.Equal((0, 255, 0, 255), PixelOf(_target, 8, 4));
        Assert.Equal((0, 255, 0, 255), PixelOf(_target, 17, 9));
        Assert.Equal((0, 0, 0, 0), PixelOf(_target, 7, 4));
        Assert.Equal((0, 0, 0, 0), PixelOf(_target, 18, 9));
        Assert.Equal((0, 0, 0, 0), PixelOf(_target, 8, 10));
    }

    [Fact]
    public void AlphaTextureCoverageIsModulatedByVertexColourAndBlendedOver()
    {
        // A 2 × 1 glyph atlas: left texel fully covered, right texel a quarter; RGB left at zero on purpose.
        var atlas = new Texture2D(2, 1, TextureFormat.Alpha8) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        // Alpha8 data still takes four bytes a texel with alpha last, hence indices 3 and 7. At x
        // = 20, u is about 0.64 and picks the right texel: red becomes 255 × (1 − 64/255) = 191.
        atlas.RawPixels[3] = 255;
        atlas.RawPixels[7] = 64;
        atlas.Apply();

        Draw(b => b.DrawTriangles(Quad(0, 0, 32, 16, new Color(0, 0, 1, 1)), atlas, null, null), Color.White);

        Assert.Equal((0, 0, 255, 255), PixelOf(_target, 5, 8));
        // A quarter of blue over white.
        Assert.Equal((191, 191, 255, 255), PixelOf(_target, 20, 8));
    }

    [Fact]
    public void TransparentTargetAccumulatesCoverageAsAlpha()
    {
        Draw(b => b.DrawTriangles(Quad(0, 0, 32, 16, new Color(1, 1, 1, 0.5f)), null, null, null));
        // Colour is scaled by the source alpha but alpha is not: scaling it as well would give
        // 0.25, or 64, instead of 128.
        Assert.Equal((128, 128, 128, 128), PixelOf(_target, 3, 3));
    }

    [Fact]
    public void AdditiveMaterialAddsInsteadOfCovering()
    {
        var material = new Material(new Shader("test/additive", null, "void main(){}"));
        // With this at 1 the target keeps its full value: red 0.5 stays beside the added green
        // 0.5, where covering with an opaque source would have removed it. Alpha saturates at 255.
        material.SetFloat("_DstBlend", 1);
        Draw(b => b.DrawTriangles(Quad(0, 0, 32, 16, new Color(0, 0.5f, 0, 1)), null, material, null), new Color(0.5f, 0, 0, 1));
        Assert.Equal((128, 128, 0, 255), PixelOf(_target, 1, 1));
    }

    [Fact]
    public void TextureRowsRunBottomUpWithUvOriginBottomLeft()
    {
        var texture = new Texture2D(1, 2) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);
        texture.Apply();

        Draw(b => b.DrawTriangles(Quad(0, 0, 32, 16, Color.White), texture, null, null));

        // Row 2 has v of about 0.16 and samples texture row 0; row 13 has about 0.84 and samples
        // row 1.
        Assert.Equal((255, 0, 0, 255), PixelOf(_target, 10, 2));
        Assert.Equal((0, 0, 255, 255), PixelOf(_target, 10, 13));
    }

    [Fact]
    public void TrianglesOfEitherWindingAreDrawn()
    {
        var v = new[]
        {
            new RenderVertex(new Vector2(0, 0), Color.Red, default),
            new RenderVertex(new Vector2(0, 16), Color.Red, default),
            new RenderVertex(new Vector2(16, 0), Color.Red, default),
            new RenderVertex(new Vector2(32, 16), Color.Blue, default),
            new RenderVertex(new Vector2(32, 0), Color.Blue, default),
            new RenderVertex(new Vector2(16, 16), Color.Blue, default),
        };
        Draw(b => b.DrawTriangles(v, null, null, null));
        // Both samples lie clear of the slanted edges: the red triangle fills x + y below 16, the
        // blue one x + y above 32.
        Assert.Equal((255, 0, 0, 255), PixelOf(_target, 2, 2));
        Assert.Equal((0, 0, 255, 255), PixelOf(_target, 30, 14));
    }

    [Fact]
    public void DrawingNeedsABegunTargetAndCannotSampleIt()
    {
        Assert.Throws<InvalidOperationException>(() => _backend.DrawTriangles(Quad(0, 0, 1, 1, Color.Red), null, null, null));
        _backend.BeginTarget(_target);
        // The target is begun here, so this throws because the same texture is passed as the one
        // to sample. The refused calls leave it begun, and EndTarget still closes it.
        Assert.Throws<InvalidOperationException>(() => _backend.DrawTriangles(Quad(0, 0, 1, 1, Color.Red), _target, null, null));
        Assert.Throws<InvalidOperationException>(() => _backend.BeginTarget(null));
        _backend.EndTarget();
    }
}
