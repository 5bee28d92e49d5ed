/*
 * Draws small scenes through the window's render backend and checks single pixels of the result.
 * Most tests go through Draw, which renders into a texture and reads it back, or through Cover,
 * which fills an 8 × 8 target with one quad. The last test renders a whole canvas with a camera,
 * once per backend, and compares the two images. All tests share one GpuWindow from the
 * collection, so each starts with a fresh world and resets the engine afterwards.
 */
using System.Numerics;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.Desktop.Tests;

/// <summary>
/// The window backend against the same expectations as the CPU rasteriser: render textures keep the
/// engine's orientation through draw and read-back, textures re-upload on Apply, clips, shaders with
/// material uniforms, and additive blending.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class GpuBackendTests : IDisposable
{
    /// <summary>
    /// Owned by the collection and shared between its tests; this class must not dispose it.
    /// </summary>
    private readonly GpuWindow _gpu;

    public GpuBackendTests(GpuWindow gpu)
    {
        _gpu = gpu;
        gpu.FreshWorld();
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Builds two clockwise triangles (y up) that share the diagonal from top-left to bottom-right.
    /// Texture coordinate v is 0 at the lower edge, so row 0 of a texture lands at the bottom of
    /// the quad.
    /// </summary>
    private static RenderVertex[] Quad(float x0, float y0, float x1, float y1, Color color)
    {
        var bl = new RenderVertex(new Vector2(x0, y0), color, new Vector2(0, 0));
        var br = new RenderVertex(new Vector2(x1, y0), color, new Vector2(1, 0));
        var tr = new RenderVertex(new Vector2(x1, y1), color, new Vector2(1, 1));
        var tl = new RenderVertex(new Vector2(x0, y1), color, new Vector2(0, 1));
        return [tl, tr, br, br, bl, tl];
    }

    /// <summary>
    /// Runs the callback between BeginTarget and EndTarget, then copies the pixels into a plain
    /// texture. The copy is taken before the target is destroyed, so callers can read it afterwards
    /// and have no render texture to release.
    /// </summary>
    private static Texture2D Draw(IRenderBackend backend, int width, int height, Color clear, Action<IRenderBackend> draw)
    {
        var target = new RenderTexture(width, height);
        backend.BeginTarget(target);
        backend.Clear(clear);
        draw(backend);
        backend.EndTarget();
        var copy = new Texture2D(width, height);
        backend.ReadPixels(target, 0, 0, width, height, copy, 0, 0);
        target.Destroy();
        return copy;
    }

    /// <summary>A transparent 8 × 8 target covered by one quad.</summary>
    private Texture2D Cover(Color color, Texture? texture, Material? material) =>
        Draw(_gpu.Backend, 8, 8, Color.Clear, b => b.DrawTriangles(Quad(0, 0, 8, 8, color), texture, material, null));

    /// <summary>
    /// The default tolerance of 0.02 is about five steps of an 8-bit channel, which leaves room for
    /// rounding on the way through the GPU.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = 0.02f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
                    && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("UI/Default")]
    [InlineData("UI/SpriteGlow")]
    [InlineData("Unlit/MaskFlowLight")]
    [InlineData("Unlit/BorderFlowLightSimple")]
    [InlineData("Unlit/UIFlowTex")]
    public void ShippedShadersCompile(string path)
    {
        // A missing shader fails here with its path, which keeps it apart from one that is found
        // but does not compile.
        Shader shader = Shader.Find(path) ?? throw new Xunit.Sdk.XunitException("missing shader " + path);
        Assert.True(_gpu.Backend.TryCompile(shader));
    }

    [Fact]
    public void ABrokenShaderFallsBackToPlainDrawing()
    {
        // The source has a valid version line and an invalid body, so it is the compiler that has
        // to reject it.
        var material = new Material(new Shader("test/broken", null, "#version 330\nvoid main() { this is not glsl }"));
        Assert.False(_gpu.Backend.TryCompile(material.Shader));
        // Drawing with the rejected shader must still work, giving the vertex colour as if there
        // were no material.
        Texture2D pixels = Cover(Color.Blue, null, material);
        AssertNear(Color.Blue, pixels.GetPixel(4, 4));
    }

    [Fact]
    public void RenderTexturesKeepTheBottomRowFirstThroughDrawAndReadBack()
    {
        Texture2D pixels = Draw(_gpu.Backend, 16, 8, Color.Black, b =>
        {
            // The red quad covers x 0 to 3 and y 0 to 1 in the bottom-left corner, the green one x
            // 12 to 15 and y 6 to 7 in the top-right. A vertical flip anywhere between drawing and
            // reading would swap the rows and fail the corner checks.
            b.DrawTriangles(Quad(0, 0, 4, 2, Color.Red), null, null, null);
            b.DrawTriangles(Quad(12, 6, 16, 8, Color.Green), null, null, null);
        });
        AssertNear(Color.Red, pixels.GetPixel(0, 0));
        AssertNear(Color.Red, pixels.GetPixel(3, 1));
        AssertNear(Color.Black, pixels.GetPixel(4, 1));
        AssertNear(Color.Green, pixels.GetPixel(15, 7));
        AssertNear(Color.Black, pixels.GetPixel(11, 7));
    }

    [Fact]
    public void TextureChangesReachTheGpuOnApply()
    {
        // Two texels stretched over eight rows: row 0 fills y 0 to 3 and row 1 fills y 4 to 7.
        // Point filtering keeps the colours from mixing, so y 1 and y 6 are pure.
        var texture = new Texture2D(1, 2) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);
        texture.Apply();
        Texture2D first = Cover(Color.White, texture, null);
        AssertNear(Color.Red, first.GetPixel(4, 1));
        AssertNear(Color.Blue, first.GetPixel(4, 6));

        // SetPixel changes only the CPU side. The next draw must still show red, and green appears
        // only after Apply, so the texture has to be uploaded a second time and not just on first
        // use.
        texture.SetPixel(0, 0, Color.Green);
        Texture2D unapplied = Cover(Color.White, texture, null);
        AssertNear(Color.Red, unapplied.GetPixel(4, 1));
        texture.Apply();
        Texture2D applied = Cover(Color.White, texture, null);
        AssertNear(Color.Green, applied.GetPixel(4, 1));
    }

    [Fact]
    public void ClipRectangleIsAScissorInTargetPixels()
    {
        // The rectangle is x, y, width, height, counted from the bottom-left: it keeps x 8 to 17
        // and y 4 to 9. The checks take the two extreme pixels inside and one just past each of
        // the four sides.
        Texture2D pixels = Draw(_gpu.Backend, 32, 16, Color.Clear, b => b.DrawTriangles(Quad(0, 0, 32, 16, Color.Green), null, null, new Rect(8, 4, 10, 6)));
        AssertNear(Color.Green, pixels.GetPixel(8, 4));
        AssertNear(Color.Green, pixels.GetPixel(17, 9));
        AssertNear(Color.Clear, pixels.GetPixel(7, 4));
        AssertNear(Color.Clear, pixels.GetPixel(18, 9));
        AssertNear(Color.Clear, pixels.GetPixel(8, 10));
        AssertNear(Color.Clear, pixels.GetPixel(8, 3));
    }

    [Fact]
    public void ClipsChangeBetweenDrawsAndAClearIgnoresThem()
    {
        Texture2D pixels = Draw(_gpu.Backend, 32, 16, Color.Clear, b =>
        {
            // Green reaches only x 0 to 7. The clear that follows must wipe it out and also fill
            // the rest, so red at x 4 and x 16 shows that this clip did not limit the clear.
            b.DrawTriangles(Quad(0, 0, 32, 16, Color.Green), null, null, new Rect(0, 0, 8, 16));
            b.Clear(Color.Red);
            b.DrawTriangles(Quad(0, 0, 32, 16, Color.Blue), null, null, new Rect(24, 0, 8, 16));
            // A null clip lifts the previous one: white at x 16 lies outside the blue quad's clip,
            // which starts at x 24.
            b.DrawTriangles(Quad(0, 0, 32, 4, Color.White), null, null, null);
        });
        AssertNear(Color.Red, pixels.GetPixel(4, 8));
        AssertNear(Color.Red, pixels.GetPixel(16, 8));
        AssertNear(Color.Blue, pixels.GetPixel(28, 8));
        AssertNear(Color.White, pixels.GetPixel(16, 2));
    }

    [Fact]
    public void MaterialPropertiesReachTheShaderUniforms()
    {
        // The output depends on the two uniforms alone, so a value that does not arrive changes
        // the colour: 0.2, 0.4, 0.1 times a gain of 2 gives 0.4, 0.8, 0.2.
        const string source = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform vec4 _Tint;\nuniform float _Gain;\n" +
                              "out vec4 finalColor;\nvoid main() { finalColor = vec4(_Tint.rgb * _Gain, 1.0); }";
        var material = new Material(new Shader("test/tint", null, source));
        material.SetColor("_Tint", new Color(0.2f, 0.4f, 0.1f, 1));
        material.SetFloat("_Gain", 2f);
        Texture2D pixels = Cover(Color.White, null, material);
        AssertNear(new Color(0.4f, 0.8f, 0.2f, 1), pixels.GetPixel(4, 4));
    }

    [Fact]
    public void TextureUniformsSampleTheirOwnTextureOrWhiteWhenUnset()
    {
        const string source = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\n" +
                              "uniform sampler2D _Mask;\nuniform sampler2D _LightTex;\nout vec4 finalColor;\n" +
                              "void main() { finalColor = vec4(texture(_Mask, fragTexCoord).rgb * texture(_LightTex, fragTexCoord).rgb, 1.0); }";
        // The main texture is red and the shader never samples it. A sampler that wrongly fell
        // back to it would tint the result, whereas two unset samplers must give white times
        // white.
        var main = new Texture2D(1, 1);
        main.SetPixel(0, 0, Color.Red);
        main.Apply();
        var light = new Texture2D(1, 1);
        light.SetPixel(0, 0, new Color(0, 1, 1, 1));
        light.Apply();
        var material = new Material(new Shader("test/samplers", null, source));

        Texture2D unset = Cover(Color.White, main, material);
        AssertNear(Color.White, unset.GetPixel(4, 4));

        // Only one sampler is set now: white from _Mask times cyan gives cyan. If _Mask read the
        // red main texture instead, the product would be black.
        material.SetTexture("_LightTex", light);
        Texture2D set = Cover(Color.White, main, material);
        AssertNear(new Color(0, 1, 1, 1), set.GetPixel(4, 4));
    }

    /// <summary>
    /// Opaque half green goes over half red. With 1 the red underneath is kept in full and stays
    /// 0.5; with 10 an opaque source leaves none of it. Green is 0.5 both ways.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(10f, 0f)]
    public void DstBlendOneAddsAndTenCovers(float dstBlend, float expectedRed)
    {
        var material = new Material(Shader.Find("UI/Default")!);
        material.SetFloat("_DstBlend", dstBlend);
        Texture2D pixels = Draw(_gpu.Backend, 8, 8, new Color(0.5f, 0, 0, 1),
            b => b.DrawTriangles(Quad(0, 0, 8, 8, new Color(0, 0.5f, 0, 1)), null, material, null));
        AssertNear(new Color(expectedRed, 0.5f, 0, 1), pixels.GetPixel(4, 4));
    }

    [Fact]
    public void CameraRenderOfAWorldCanvasMatchesTheCpuRasteriser()
    {
        // Both images use the same font, so differences come from the backends and not from the
        // glyphs.
        Font font = Font.Builtin!;
        Texture2D gpu = RenderWorldCanvas(font, _gpu.Backend);
        Texture2D cpu = RenderWorldCanvas(font, new CpuRenderBackend());

        // The quad's centre is 40 left of the middle of a 128-wide image, at x 24, and halfway up
        // 64 rows, at y 32.
        AssertNear(Color.Red, gpu.GetPixel(24, 32));
        AssertNear(Color.Clear, gpu.GetPixel(2, 2));
        double difference = 0;
        int inkGpu = 0, inkCpu = 0;
        for (int y = 0; y < gpu.Height; y++)
            for (int x = 0; x < gpu.Width; x++)
            {
                Color g = gpu.GetPixel(x, y), c = cpu.GetPixel(x, y);
                difference += MathF.Abs(g.R - c.R) + MathF.Abs(g.G - c.G) + MathF.Abs(g.B - c.B) + MathF.Abs(g.A - c.A);
                // Ink is any pixel at least half opaque. The counts may differ by 5 percent, which
                // allows for glyph edges but catches missing or misplaced-size text that a small
                // mean difference could hide.
                if (g.A >= 0.5f) inkGpu++;
                if (c.A >= 0.5f) inkCpu++;
            }
        Assert.InRange(inkGpu, inkCpu * 0.95, inkCpu * 1.05);
        // The sum runs over four channels but is divided by pixels only, so for 8192 pixels the
        // total must stay under about 82.
        Assert.True(difference / (gpu.Width * gpu.Height) < 0.01, $"mean difference per pixel {difference / (gpu.Width * gpu.Height)}");
    }

    /// <summary>
    /// Builds the same scene anew for the given backend, renders it once and returns a copy of the
    /// pixels.
    /// </summary>
    private static Texture2D RenderWorldCanvas(Font font, IRenderBackend backend)
    {
        // The camera takes no backend argument, so the one to test is put in the render system
        // before anything is drawn.
        RenderSystem.Current.Backend = backend;
        RenderTexture target = RenderTexture.GetTemporary(128, 64, 32);
        var camera = new SceneObject("m_Camera").Add<Camera>();
        camera.Owner.LocalPosition = new Vector3(0, 0, -1);
        // Half the view height in world units: 64 units over 64 pixels makes one canvas unit one
        // pixel.
        camera.OrthographicSize = 32;
        camera.BackgroundColor = Color.Clear;
        camera.TargetTexture = target;
        var canvasObject = new SceneObject("m_Canvas");
        Canvas canvas = canvasObject.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        canvas.RectTransform.SizeDelta = new Vector2(128, 64);
        canvasObject.LocalPosition = Vector3.Zero;
        canvasObject.LocalScale = Vector3.One;

        Image quad = new SceneObject("Quad", canvasObject).Add<Image>();
        quad.Color = Color.Red;
        quad.RectTransform.SizeDelta = new Vector2(32, 32);
        quad.RectTransform.AnchoredPosition = new Vector2(-40, 0);
        TextLabel label = new SceneObject("Label", canvasObject).Add<TextLabel>();
        label.RectTransform.SizeDelta = new Vector2(60, 60);
        label.RectTransform.AnchoredPosition = new Vector2(30, 0);
        label.Font = font;
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = "中文";

        camera.Render();
        var copy = new Texture2D(128, 64);
        // ReadPixels reads the active render texture, so the target is made active first and let
        // go again before it returns to the pool.
        RenderTexture.Active = target;
        copy.ReadPixels(new Rect(0, 0, 128, 64), 0, 0);
        RenderTexture.Active = null;
        RenderTexture.ReleaseTemporary(target);
        // Destroyed at once rather than at the end of a frame, so that the second render does not
        // meet the first one's canvas and camera.
        World.DestroyNow(canvasObject);
        World.DestroyNow(camera.Owner);
        return copy;
    }
}
