using System.Numerics;
using Halden.Game.Scene;
using Halden.Game.Table;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

public sealed class TableSceneTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-scene").FullName;

    public TableSceneTests()
    {
        Engine.Reset();
        LuaRulesWorld.UseNativeBuild();
        AppInfo.ScreenWidth = 1280;
        AppInfo.ScreenHeight = 720;
    }

    public void Dispose()
    {
        Engine.Reset();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void The_headless_table_draws_cloth_rails_pockets_and_balls()
    {
        TableScene scene = TableScene.Build(new GameOptions { Headless = true, Players = [Rules.PlayerKind.Computer, Rules.PlayerKind.Computer] });
        PlayerLoop.Step(1f / 60f, 3);
        string path = Path.Combine(_folder, "table.png");
        scene.Screenshots!.Save(path);
        Screenshot shot = Screenshot.Load(path);
        if (Environment.GetEnvironmentVariable("HALDEN_KEEP_SCREENSHOTS") is string keep) File.Copy(path, Path.Combine(keep, "game-table.png"), true);

        var layout = new TableLayout();
        AssertNear(TablePalette.Cloth, Probe(shot, layout, new Vector2(-3f, 3f)));
        AssertNear(TablePalette.Wood, Probe(shot, layout, new Vector2(-8f, TableGeometry.HalfWidth + 0.9f)));
        AssertNear(TablePalette.Pocket, Probe(shot, layout, TableGeometry.Pockets[2].Hole));
        (int R, int G, int B) yellow = Probe(shot, layout, TableGeometry.FootSpot + new Vector2(-0.14f, 0.14f));
        Assert.True(yellow.R > 150 && yellow.G > 110 && yellow.B < 90, $"the one ball at the apex: {yellow}");
    }

    private static (int R, int G, int B) Probe(Screenshot shot, TableLayout layout, Vector2 table)
    {
        Vector2 p = layout.ToReferenceScreen(table);
        return shot.At((int)p.X, (int)p.Y);
    }

    private static void AssertNear(Color expected, (int R, int G, int B) actual)
    {
        (byte r, byte g, byte b, _) = expected.ToBytes();
        Assert.True(Math.Abs(r - actual.R) <= 8 && Math.Abs(g - actual.G) <= 8 && Math.Abs(b - actual.B) <= 8, $"expected {expected.ToHex()}, got {actual}");
    }
}
