/*
 * Builds one RichText on a canvas in the shared GPU window and checks its pixels in two
 * screenshots. The constructor prepares the scene, the test steps the player loop and Shot
 * captures a frame; AssertColour and GlyphPixels then find their pixels through Probe. Positions
 * come from imageInfoList, so the test checks that drawing agrees with the layout instead of
 * pinning coordinates.
 */
using System.Numerics;
using Halden.Tests.Support;
using Halden.UI.Assets;
using PalluxEngine;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.UI.Tests;

using Halden.UI.RichText;

/// <summary>
/// A rich text drawn in the window: a still icon, an animated icon, and an underline and a strikeout that each
/// run over two lines. Probes read the screenshot where the layout put each child image.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class RichTextScreenshotTests : IDisposable
{
    /// <summary>
    /// Tag order fixes the image order the test indexes: star, coin, two underline bars, two
    /// strikeout bars.
    /// </summary>
    private const string Markup =
        "<icon name=richtext/star w=2 h=2/> <icon name=richtext/coin c=2 w=2 h=2/> <material=underline c=#00FF00 h=3>Under\nline</material>"
        + " <material=strikeout c=#FF00FF h=3>Strike\nout</material>";

    private static readonly Color s_background = new(0.05f, 0.05f, 0.05f, 1f);
    private readonly string _folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly RichText _text;

    public RichTextScreenshotTests(GpuWindow gpu)
    {
        gpu.FreshWorld();
        Directory.CreateDirectory(_folder);
        AssetLoaders.Install();
        var canvas = new SceneObject("Canvas") { LayerName = "UI" };
        canvas.Add<Canvas>();
        _text = UIControls.CreateObject("RichText", canvas, new Vector2(280f, 200f)).Owner.Add<RichText>();
        _text.Font = Font.Builtin;
        _text.FontSize = 24;
        _text.Color = new Color(0.9f, 0.9f, 0.9f, 1f);
        _text.Text = Markup;
    }

    public void Dispose()
    {
        // Both managers are reached through a static Instance, so a loader left set here could
        // answer requests of a later test.
        RichTextResourceManager.Instance.setLoadSpriteEvent(null);
        RuntimeLoaderManager.Instance.setLoadShaderEvent(null);
        Engine.Reset();
    }

    [Fact]
    public void IconsAndBarsAcrossLinesAreDrawnWhereTheLayoutPutsThem()
    {
        // One frame fills the mesh and the next places the child images, so a single step is too
        // few.
        PlayerLoop.Step(0.016f, 2);
        Screenshot first = Shot("richtext-1");
        List<RichTextImageInfo> images = _text.imageInfoList;
        Assert.Equal(6, images.Count);

        AssertColour((255, 200, 0), first, images[0]);
        AssertColour((230, 40, 40), first, images[1]);
        foreach (int bar in new[] { 2, 3 }) AssertColour((0, 255, 0), first, images[bar]);
        foreach (int bar in new[] { 4, 5 }) AssertColour((255, 0, 255), first, images[bar]);
        Assert.True(images[2].position.Y - images[3].position.Y > 20f, "the underline goes on to the second line");
        Assert.True(images[4].position.Y - images[5].position.Y > 20f, "the strikeout goes on to the third line");
        // Rows -2 to 2 are left out because the bar, three pixels high, covers the centre; bright
        // pixels on both sides mean glyphs above and below it.
        Assert.True(GlyphPixels(first, images[4], -8, -3) > 5 && GlyphPixels(first, images[4], 3, 6) > 5,
            "the strikeout crosses the glyphs of its line");

        // Adds 0.12 s to the 0.032 s already played, enough for the coin to show another frame
        // while the star keeps its colour.
        PlayerLoop.Step(0.06f, 2);
        Screenshot second = Shot("richtext-2");
        AssertColour((40, 90, 230), second, images[1]);
        AssertColour((255, 200, 0), second, images[0]);
    }

    private void AssertColour((int R, int G, int B) expected, Screenshot shot, RichTextImageInfo info)
    {
        (int x, int y) = Probe(info);
        (int r, int g, int b) = shot.At(x, y);
        Assert.True(Math.Abs(r - expected.R) <= 6 && Math.Abs(g - expected.G) <= 6 && Math.Abs(b - expected.B) <= 6,
            $"expected {expected} at ({x}, {y}), got {(r, g, b)}");
    }

    /// <summary>Bright pixels in the rows <paramref name="from"/> to <paramref name="to"/> below a bar's centre, along its width.</summary>
    private int GlyphPixels(Screenshot shot, RichTextImageInfo bar, int from, int to)
    {
        (int x, int y) = Probe(bar);
        // One pixel is trimmed at each end: a bar 40 wide gives half = 19 and columns -19 to 19.
        int half = (int)(bar.size.X * 0.5f) - 1;
        int bright = 0;
        for (int dy = from; dy <= to; dy++)
            for (int dx = -half; dx <= half; dx++)
                if (shot.Luminance(x + dx, y + dy) > 0.5f) bright++;
        return bright;
    }

    /// <summary>The screenshot pixel at the centre of a child image (the text is centred on the screen).</summary>
    private (int X, int Y) Probe(RichTextImageInfo info)
    {
        Vector3 centre = _text.RectTransform.Position;
        // The scene's y grows upwards and the screenshot's downwards, hence the subtraction from
        // 240: a text centre at 120 with an image 30 above it reads row 90.
        return ((int)MathF.Floor(centre.X + info.position.X), (int)MathF.Floor(240f - (centre.Y + info.position.Y)));
    }

    private Screenshot Shot(string name) => ScreenCapture.Take(Path.Combine(_folder, name + ".png"), s_background);
}
