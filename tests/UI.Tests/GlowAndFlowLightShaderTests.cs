using System.Numerics;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Timing;

namespace Halden.UI.Tests;

/// <summary>
/// The four effect shaders on the GPU, one quad at a time: where the light or pattern is at a given game time,
/// and that the properties the components set change what is drawn.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class GlowAndFlowLightShaderTests : IDisposable
{
    private readonly GpuWindow _gpu;

    public GlowAndFlowLightShaderTests(GpuWindow gpu)
    {
        _gpu = gpu;
        gpu.FreshWorld();
    }

    public void Dispose() => Engine.Reset();

    private static void At(float time) => PlayerLoop.Step(time - GameTime.Time);

    /// <summary>A material of the shader with white light: uniforms never set read as zero on the GPU.</summary>
    private static Material NewMaterial(string shader)
    {
        var material = new Material(Shader.Find(shader) ?? throw new Xunit.Sdk.XunitException("missing shader " + shader));
        material.SetColor("_LightColor", Color.White);
        return material;
    }

    /// <summary>A texture whose alpha is 1 where <paramref name="lit"/> holds for the texel centre (u, v), else 0.</summary>
    private static Texture2D Mask(int width, int height, Func<float, float, bool> lit)
    {
        var texture = new Texture2D(width, height) { FilterMode = FilterMode.Point };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, lit((x + 0.5f) / width, (y + 0.5f) / height) ? Color.White : Color.Clear);
        texture.Apply();
        return texture;
    }

    /// <summary>One quad over a transparent target of <paramref name="width"/> × <paramref name="height"/>, read back.</summary>
    private Texture2D Draw(Material material, int width, int height, Texture? main = null)
    {
        IRenderBackend backend = _gpu.Backend;
        var target = new RenderTexture(width, height);
        var bl = new RenderVertex(new Vector2(0, 0), Color.White, new Vector2(0, 0));
        var br = new RenderVertex(new Vector2(width, 0), Color.White, new Vector2(1, 0));
        var tr = new RenderVertex(new Vector2(width, height), Color.White, new Vector2(1, 1));
        var tl = new RenderVertex(new Vector2(0, height), Color.White, new Vector2(0, 1));
        backend.BeginTarget(target);
        backend.Clear(Color.Clear);
        backend.DrawTriangles([tl, tr, br, br, bl, tl], main, material, null);
        backend.EndTarget();
        var pixels = new Texture2D(width, height);
        backend.ReadPixels(target, 0, 0, width, height, pixels, 0, 0);
        target.Destroy();
        return pixels;
    }

    /// <summary>
    /// The alpha-weighted mean column of row <paramref name="row"/> (all rows when null), or -1 when the row is
    /// all but clear.
    /// </summary>
    private static float LightColumn(Texture2D pixels, int? row = null)
    {
        float sum = 0f, weighted = 0f;
        for (int y = row ?? 0; y <= (row ?? pixels.Height - 1); y++)
        {
            for (int x = 0; x < pixels.Width; x++)
            {
                float a = pixels.GetPixel(x, y).A;
                sum += a;
                weighted += a * (x + 0.5f);
            }
        }
        return sum < 0.5f ? -1f : weighted / sum;
    }

    private static Vector2 Centroid(Texture2D pixels, out int count)
    {
        Vector2 sum = Vector2.Zero;
        count = 0;
        for (int y = 0; y < pixels.Height; y++)
        {
            for (int x = 0; x < pixels.Width; x++)
            {
                if (pixels.GetPixel(x, y).A < 0.5f) continue;
                sum += new Vector2(x, y);
                count++;
            }
        }
        return count == 0 ? new Vector2(-1f) : sum / count;
    }

    // Sweeps of 2 s with a 1 s pause; the band's middle crosses u = 0 .. 1 while the sweep runs from 25 % to 75 %.
    [Theory]
    [InlineData(2f, false, 0.6f, 0.1f)]
    [InlineData(2f, false, 1.0f, 0.5f)]
    [InlineData(2f, false, 1.4f, 0.9f)]
    [InlineData(2f, false, 2.5f, -1f)]
    [InlineData(2f, false, 3.6f, 0.1f)]
    [InlineData(2f, true, 3.6f, 0.9f)]
    [InlineData(2f, true, 6.6f, 0.1f)]
    [InlineData(-2f, false, 0.6f, 0.9f)]
    [InlineData(0f, false, 0.6f, 0.5f)]
    public void SweepBandPositionFollowsTimeIntervalAndDirection(float sweepSeconds, bool backAndForth, float time, float expectedU)
    {
        Material m = NewMaterial("Unlit/MaskFlowLight");
        m.SetTexture("_LightTex", Mask(32, 2, (u, _) => MathF.Abs(u - 0.5f) < 0.05f));
        m.SetVector("_Speed", new Vector4(sweepSeconds, 0f, 0f, 0f));
        m.SetVector("_UvRect", new Vector4(0f, 0f, 1f, 1f));
        m.SetFloat("_Interval", 1f);
        m.SetFloat("_IsBackAndForth", backAndForth ? 1f : 0f);
        m.SetFloat("_IsOnlyFlowLight", 1f);
        At(time);
        float column = LightColumn(Draw(m, 64, 8));
        if (expectedU < 0f) Assert.Equal(-1f, column);
        else Assert.InRange(column, expectedU * 64f - 2f, expectedU * 64f + 2f);
    }

    [Theory]
    [InlineData("_AlphaAdj", 1f)]
    [InlineData("_IsMaskMain", 1f)]
    public void SweepBandFadesOrTakesTheImageAsItsMask(string property, float value)
    {
        Material m = NewMaterial("Unlit/MaskFlowLight");
        m.SetTexture("_LightTex", Mask(32, 2, (u, _) => MathF.Abs(u - 0.5f) < 0.05f));
        m.SetVector("_UvRect", new Vector4(0f, 0f, 1f, 1f));
        m.SetFloat("_IsOnlyFlowLight", 1f);
        Texture2D image = Mask(8, 2, (u, _) => u > 0.75f);
        Assert.InRange(LightColumn(Draw(m, 64, 8, image)), 31f, 33f);
        m.SetFloat(property, value);
        Assert.Equal(-1f, LightColumn(Draw(m, 64, 8, image)));
    }

    [Theory]
    [InlineData(0.5f, 24f, 4f)]
    [InlineData(1.5f, 60f, 24f)]
    [InlineData(2.5f, 40f, 60f)]
    public void BorderLightHeadGoesRoundAnticlockwise(float time, float x, float y)
    {
        Material m = NewMaterial("Unlit/BorderFlowLightSimple");
        // Only the head: the first 6 % of a round behind it, within a quarter of the half side from the border.
        m.SetTexture("_LightTex", Mask(64, 8, (u, v) => u < 0.06f && v < 0.25f));
        m.SetFloat("_Speed", 0.25f);
        m.SetFloat("_IsOnlyFlowLight", 1f);
        At(time);
        Vector2 centre = Centroid(Draw(m, 64, 64), out int count);
        Assert.True(count > 20, $"{count} lit pixels");
        Assert.True(Vector2.Distance(new Vector2(x, y), centre) < 8f, $"the light's centre is at {centre}");
    }

    private static Material FlowTex(Texture effect)
    {
        Material m = NewMaterial("Unlit/UIFlowTex");
        m.SetTexture("_EffectTex", effect);
        m.SetVector("_UvRect", new Vector4(0f, 0f, 1f, 1f));
        m.SetVector("_EffectScale", new Vector4(1f, 1f, 0f, 0f));
        m.SetVector("_Speed", new Vector4(0.25f, 0f, 0f, 0f));
        m.SetColor("_EffectColor", new Color(0.5f, 0.5f, 0.5f, 1f));
        m.SetFloat("_Brightness", 1f);
        m.SetVector("_NoiseParams", new Vector4(1f, 1f, 0f, 0f));
        m.SetVector("_DistortParams", new Vector4(1f, 1f, 0f, 0f));
        m.SetFloat("_IsOnlyEffTex", 1f);
        return m;
    }

    [Fact]
    public void FlowTextureMovesWithSpeedAndBendsWithDistortion()
    {
        Texture2D stripe = Mask(32, 2, (u, _) => MathF.Abs(u - 0.27f) < 0.02f);
        Material m = FlowTex(stripe);
        At(0f);
        float start = LightColumn(Draw(m, 64, 8));
        At(0.5f);
        float later = LightColumn(Draw(m, 64, 8));
        Assert.NotEqual(-1f, start);
        // 0.25 per second for half a second is an eighth of the width, to the left.
        Assert.InRange(later - start, -9f, -7f);

        // A distortion texture that grows redder upwards shifts the top rows further than the bottom ones.
        var ramp = new Texture2D(2, 16);
        for (int y = 0; y < 16; y++) for (int x = 0; x < 2; x++) ramp.SetPixel(x, y, new Color(y / 15f, 0.5f, 0f, 1f));
        ramp.Apply();
        m.SetTexture("_DistortTex", ramp);
        Texture2D straight = Draw(m, 64, 16);
        Assert.Equal(LightColumn(straight, 0), LightColumn(straight, 15), 0.5f);
        m.SetFloat("_DistortStrength", 0.5f);
        Texture2D bent = Draw(m, 64, 16);
        Assert.True(Math.Abs(LightColumn(bent, 15) - LightColumn(bent, 0)) > 10f);
    }

    [Fact]
    public void FlowTextureBrightnessScalesItsColour()
    {
        Material m = FlowTex(Mask(32, 2, (u, _) => MathF.Abs(u - 0.5f) < 0.1f));
        Texture2D full = Draw(m, 64, 8);
        int column = (int)LightColumn(full);
        m.SetFloat("_Brightness", 0.25f);
        Texture2D dim = Draw(m, 64, 8);
        Assert.Equal(1f, full.GetPixel(column, 4).R, 0.05f);
        Assert.Equal(0.25f, dim.GetPixel(column, 4).R, 0.05f);
    }

    /// <summary>Pixels of some glow outside the opaque square in the middle of a 64 × 64 draw of a 32 × 32 texture.</summary>
    private int Halo(Action<Material> configure, out Color sample)
    {
        Material m = NewMaterial("UI/SpriteGlow");
        m.SetColor("_GlowColor", new Color(1f, 0.5f, 0f, 1f));
        m.SetFloat("_GlowSizeX", 1f);
        m.SetFloat("_GlowSizeY", 1f);
        m.SetFloat("_GlowStrength", 1f);
        m.SetFloat("_SampleArea", 5f);
        configure(m);
        Texture2D pixels = Draw(m, 64, 64, Mask(32, 32, (u, v) => MathF.Abs(u - 0.5f) < 0.125f && MathF.Abs(v - 0.5f) < 0.125f));
        int halo = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if ((x < 23 || x > 40 || y < 23 || y > 40) && pixels.GetPixel(x, y).A > 0.05f) halo++;
        sample = pixels.GetPixel(21, 32);
        return halo;
    }

    [Fact]
    public void GlowSpreadsWithSizeAndSampleAreaInItsColour()
    {
        int plain = Halo(_ => { }, out Color colour);
        Assert.True(plain > 100, $"{plain} halo pixels");
        // Drawn over transparent black, so the colour comes back multiplied by its alpha.
        Assert.True(colour.A > 0.2f && Math.Abs(colour.R / colour.A - 1f) < 0.05f && Math.Abs(colour.G / colour.A - 0.5f) < 0.05f
                    && colour.B < 0.02f, $"halo colour {colour}");
        Assert.True(Halo(m => m.SetFloat("_GlowSizeX", 2f), out _) > plain * 5 / 4);
        Assert.True(Halo(m => m.SetFloat("_GlowSizeY", 2f), out _) > plain * 5 / 4);
        Assert.True(Halo(m => m.SetFloat("_SampleArea", 10f), out _) > plain * 5 / 4);
        Assert.True(Halo(m => m.SetFloat("_GlowStrength", 3f), out _) > plain);
        Assert.Equal(0, Halo(m => m.SetFloat("_GlowStrength", 0f), out _));
        Assert.Equal(0, Halo(m => m.SetColor("_GlowColor", new Color(1f, 0.5f, 0f, 0f)), out _));
    }
}
