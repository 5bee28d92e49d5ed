using System.Numerics;
using Halden.Game.Rules;
using Halden.Game.Scene;
using Halden.Game.Table;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.Raylib;
using PalluxEngine.Rendering;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

/// <summary>
/// The table drawn by the window's GPU backend at 1280 × 720 after a few frames of a computer break: pixel probes
/// at the cloth, a rail, a pocket and a ball. The picture stays in the test output's "screenshots" folder.
/// </summary>
public sealed class TableScreenshotTests : IClassFixture<GpuWindow>, IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly string _folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GpuWindow _gpu;

    public TableScreenshotTests(GpuWindow gpu)
    {
        _gpu = gpu;
        gpu.FreshWorld();
        LuaRulesWorld.UseNativeBuild();
        Directory.CreateDirectory(_folder);
        Resize(Width, Height);
    }

    public void Dispose()
    {
        Resize(320, 240);
        Engine.Reset();
    }

    /// <summary>raylib sets the new viewport when it handles the window's events, at the end of a drawn frame.</summary>
    private void Resize(int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 3; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.EndDrawing();
        }

        _gpu.Window.BeginFrame();
    }

    private Screenshot Shot(string name)
    {
        string path = Path.Combine(_folder, name + ".png");
        Raylib_cs.Raylib.BeginDrawing();
        RenderSystem.Current.RenderScreen(TablePalette.Backdrop);
        RaylibWindow.SaveScreenshot(path);
        Raylib_cs.Raylib.EndDrawing();
        return Screenshot.Load(path);
    }

    [Fact]
    public void TheTableShowsClothRailsPocketsAndRollingBalls()
    {
        TableScene scene = TableScene.Build(new GameOptions { Players = [PlayerKind.Computer, PlayerKind.Computer] });
        Assert.Equal(Width, RenderSystem.Current.Backend.ScreenWidth);
        PlayerLoop.Step(1f / 60f);
        Screenshot before = Shot("table-rack");
        // The computer thinks on other threads: frames until its break rolls (bounded by wall time), then half a second of it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!scene.Director.Match.Rolling && scene.Director.Match.Record.Shots.Count == 0 && clock.Elapsed.TotalSeconds < 60) PlayerLoop.Step(1f / 60f);
        for (int i = 0; i < 30; i++) PlayerLoop.Step(1f / 60f);
        Screenshot after = Shot("table-break");

        TablePixels.AssertNear(TablePalette.Cloth, TablePixels.Probe(after, TablePixels.OpenCloth), "cloth");
        TablePixels.AssertNear(TablePalette.Wood, TablePixels.Probe(after, new Vector2(-8f, TableGeometry.HalfWidth + 0.9f)), "rail");
        TablePixels.AssertNear(TablePalette.Pocket, TablePixels.Probe(after, TableGeometry.Pockets[4].Hole), "pocket");
        (int R, int G, int B) one = TablePixels.Probe(before, TableGeometry.FootSpot + new Vector2(-0.14f, 0.14f));
        Assert.True(TablePixels.IsOneBall(one), $"the one ball at the apex: {one}");
        Assert.True(scene.Director.Match.Rolling || scene.Director.Match.Record.Shots.Count > 0, "the computer broke");
        Assert.NotEqual(TablePixels.Probe(before, TableGeometry.HeadSpot), TablePixels.Probe(after, TableGeometry.HeadSpot));
    }

    [Fact]
    public void ALiveResizeRefitsEverythingAndLeavesNothingWhereItWas()
    {
        Resize(800, 600);
        TableScene scene = TableScene.Build(new GameOptions { Players = [PlayerKind.Human, PlayerKind.Human] });
        for (int i = 0; i < 3; i++) PlayerLoop.Step(1f / 60f);
        var small = new ScreenLayout(800, 600);
        Vector2 oldSpin = small.ToScreen(small.Layout.SpinCentre);
        Vector2 oldPower = small.ToScreen(small.Layout.PowerMin + TableLayout.PowerSize / 2f);
        Shot("resize-before");

        Resize(Width, Height);
        for (int i = 0; i < 3; i++) PlayerLoop.Step(1f / 60f);
        Screenshot after = Shot("resize-after");

        var large = new ScreenLayout(Width, Height);
        Assert.Equal(large.Canvas, scene.Fitter.Layout.CanvasSize);
        // Where the small window had its spin diagram and power bar, the large one has bare cloth.
        TablePixels.AssertNear(TablePalette.Cloth, after.At((int)oldSpin.X, (int)oldSpin.Y), "cloth where the spin diagram was");
        TablePixels.AssertNear(TablePalette.Cloth, after.At((int)oldPower.X, (int)oldPower.Y), "cloth where the power bar was");
        Vector2 spin = large.ToScreen(large.Layout.SpinCentre + new Vector2(TableLayout.SpinRadius * 0.5f));
        Assert.True(after.Luminance((int)spin.X, (int)spin.Y) > 0.7f, "the spin diagram in its new place");
        TablePixels.AssertNear(TablePalette.Wood, TablePixels.Probe(after, new Vector2(-8f, TableGeometry.HalfWidth + 0.9f)), "rail");
        Assert.Equal(1, scene.Hud.Panel(1).RectTransform.AnchorMin.X);
    }
}
