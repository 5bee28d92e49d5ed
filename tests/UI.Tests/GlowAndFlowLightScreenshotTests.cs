/*
 * Draws the glow text and the flow lights with their real shaders and compares screenshots of two
 * moments pixel by pixel. Each test builds its scene under the canvas from the constructor, steps
 * the player loop to advance game time, and calls Shot, which renders the current state to a PNG
 * and loads it back. For the flow lights, AssertMoves takes both frames and demands enough change
 * inside the panel and none outside; the glow test looks for orange pixels around the letters
 * instead. Tests in one xUnit collection do not run in parallel, which matters because they share
 * a window.
 */
using System.Numerics;
using Halden.UI.Assets;
using Halden.UI.FlowLight;
using PalluxEngine;
using PalluxEngine.Raylib;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;
using PalluxEngine.UI;
using Halden.Tests.Support;

namespace Halden.UI.Tests;

using Halden.UI.GlowText;

/// <summary>
/// The effects drawn by their shaders in the window: a glow around a title, and each flow light moving between
/// two frames. Screenshots stay in the test output's "screenshots" folder.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class GlowAndFlowLightScreenshotTests : IDisposable
{
    private static readonly Color s_background = new(0.08f, 0.1f, 0.16f, 1f);
    private readonly string _folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly SceneObject _canvas;
    private readonly AssetLoaders _assets;

    public GlowAndFlowLightScreenshotTests(GpuWindow gpu)
    {
        // Comes first, so that the loaders and the canvas are set up in the new world and not in
        // the one a previous test used.
        gpu.FreshWorld();
        Directory.CreateDirectory(_folder);
        _assets = AssetLoaders.Install();
        _canvas = new SceneObject("Canvas") { LayerName = "UI" };
        _canvas.Add<Canvas>();
    }

    public void Dispose() => Engine.Reset();

    private Screenshot Shot(string name)
    {
        string path = Path.Combine(_folder, name + ".png");
        Raylib_cs.Raylib.BeginDrawing();
        RenderSystem.Current.RenderScreen(s_background);
        // The picture has to be saved before EndDrawing, which swaps the buffers and so takes the
        // finished frame away from where it is read.
        RaylibWindow.SaveScreenshot(path);
        Raylib_cs.Raylib.EndDrawing();
        return Screenshot.Load(path);
    }

    /// <summary>
    /// Throws with the sprite's name, so a missing asset fails as such and not later as a light
    /// that does not move.
    /// </summary>
    private Texture2D Texture(string sprite) =>
        _assets.FindSprite(sprite)?.Texture ?? throw new Xunit.Sdk.XunitException("missing sprite " + sprite);

    /// <summary>An image of 200 × 120 in the middle of the 320 × 240 screen.</summary>
    private Image Panel(Color color)
    {
        Image image = UIControls.CreateImage(parent: _canvas);
        image.RectTransform.SizeDelta = new Vector2(200f, 120f);
        image.Color = color;
        return image;
    }

    /// <summary>Pixels inside the panel (screen rows 60..179, columns 60..259) whose colour changed by more than a step.</summary>
    private static int Changed(Screenshot a, Screenshot b, out int outside)
    {
        int inside = 0;
        outside = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                (int r1, int g1, int b1) = a.At(x, y);
                (int r2, int g2, int b2) = b.At(x, y);
                // The three channel differences are added up: 10 in each channel makes 30 and
                // still counts as unchanged, 31 counts as changed.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) <= 30) continue;
                // These bounds mirror Panel: (320 - 200) / 2 = 60 columns and (240 - 120) / 2 = 60
                // rows are left free on each side. Change the two together.
                if (x >= 60 && x < 260 && y >= 60 && y < 180) inside++;
                else outside++;
            }
        }
        return inside;
    }

    private void AssertMoves(string name, float firstTime, float secondTime)
    {
        PlayerLoop.Step(firstTime);
        Screenshot first = Shot(name + "-1");
        // Both times count from the start of the test, so the second step covers only the
        // difference.
        PlayerLoop.Step(secondTime - firstTime);
        Screenshot second = Shot(name + "-2");
        int inside = Changed(first, second, out int outside);
        // The panel has 200 × 120 = 24000 pixels, so more than a twelfth of it must change.
        Assert.True(inside > 2000, $"{name}: {inside} pixels of the panel changed between the frames");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void AGlowSurroundsTheTitle()
    {
        RectTransform rect = UIControls.CreateObject("Title", _canvas, new Vector2(240f, 80f));
        GlowText title = rect.Owner.Add<GlowText>();
        title.Font = Font.Builtin;
        title.FontSize = 44;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.White;
        title.Text = "Halden";
        title.GlowColor = new Color(1f, 0.45f, 0.1f, 1f);
        title.GlowSizeX = 2f;
        title.GlowSizeY = 2f;
        title.GlowStrength = 2f;
        PlayerLoop.Step(0.02f);
        Screenshot plain = Shot("glow-0");

        // The plain frame is taken before this call and the glowing one a step after it, which
        // gives the comparison below a frame without a halo.
        Assert.False(title.CheckGlowImage(false));
        PlayerLoop.Step(0.02f);
        Screenshot glowing = Shot("glow-1");

        // Orange pixels appear around the letters, where the plain frame shows the background.
        int halo = 0, elsewhere = 0;
        for (int y = 0; y < plain.Height; y++)
        {
            for (int x = 0; x < plain.Width; x++)
            {
                (int r, int g, int b) = glowing.At(x, y);
                // Red above 70 leaves out the background, whose red is about 0.08 × 255 = 20, and
                // red well above blue leaves out the white letters. Luminance is taken from the
                // plain frame, so pixels that a letter already covered do not count as halo.
                bool orange = r > 70 && r > b + 40 && plain.Luminance(x, y) < 0.2f;
                if (!orange) continue;
                // The title's own 240 × 80 rectangle, centred on the screen: columns 40 to 279 and
                // rows 80 to 159. CountBright scans the same area.
                if (x >= 40 && x < 280 && y >= 80 && y < 160) halo++;
                else elsewhere++;
            }
        }
        Assert.True(halo > 1500, $"{halo} orange halo pixels around the title");
        Assert.True(elsewhere < halo / 10, $"{elsewhere} orange pixels away from the title");
        // The letters themselves still show white.
        Assert.True(CountBright(glowing) > 300);
    }

    private static int CountBright(Screenshot shot)
    {
        int bright = 0;
        for (int y = 80; y < 160; y++)
            for (int x = 40; x < 280; x++)
                if (shot.Luminance(x, y) > 0.85f) bright++;
        return bright;
    }

    [Fact]
    public void TheSweepingLightCrossesTheImage()
    {
        Image image = Panel(new Color(0.3f, 0.35f, 0.45f, 1f));
        UIFlowLight light = image.Owner.Add<UIFlowLight>();
        light.LightTex = Texture("effects/flow_band");
        light.LightColor = new Color(1f, 0.95f, 0.6f, 1f);
        light.Speed = new Vector2(1.5f, 0f);
        light.FlowIntervalTime = 0.5f;
        light.IsOnlyFlowLight = false;
        light.IsUseImageColor = true;
        // A speed of 1.5 makes a sweep of 3 / 1.5 = 2 seconds, so both frames fall into the first
        // sweep, before the pause. The band's middle crosses the image between 25 % and 75 % of a
        // sweep: at 0.6 s (30 %) it is at u = 0.1, at 1.2 s (60 %) at u = 0.7.
        AssertMoves("sweep", 0.6f, 1.2f);
    }

    [Fact]
    public void TheBorderLightRunsAroundTheImage()
    {
        Image image = Panel(new Color(0.15f, 0.4f, 0.4f, 1f));
        BorderFlowLight light = image.Owner.Add<BorderFlowLight>();
        light.LightTex = Texture("effects/border_trail");
        light.LightColor = new Color(1f, 0.9f, 0.4f, 1f);
        light.Speed = 0.5f;
        light.IsOnlyFlowLight = false;
        light.IsUseImageColor = true;
        // The light runs along the panel's edge, so the demand for no change outside also checks
        // that it does not spill over the border.
        AssertMoves("border", 0.2f, 0.8f);
    }

    [Fact]
    public void TheEffectTextureFlowsOverTheImage()
    {
        Image image = Panel(new Color(0.25f, 0.2f, 0.4f, 1f));
        UIFlowTex flow = image.Owner.Add<UIFlowTex>();
        flow.EffectTex = Texture("effects/flow_stripes");
        flow.NoiseTex = Texture("effects/noise");
        flow.DistortTex = Texture("effects/noise");
        flow.EffectScale = new Vector2(2f, 1.2f);
        flow.Speed = new Vector2(0.5f, 0.1f);
        flow.NoiseSpeed = new Vector2(0.1f, 0.05f);
        flow.DistortStrength = 0.15f;
        flow.DistortSpeed = new Vector2(-0.05f, 0.1f);
        flow.IsOnlyEffTex = false;
        flow.IsUseImageColor = true;
        // The frames are 0.25 s apart, in which Speed alone moves the effect's coordinates by 0.5
        // × 0.25 = 0.125 along u; noise and distortion drift at their own speeds.
        AssertMoves("flowtex", 0.1f, 0.35f);
    }
}
