/*
 * Draws the table once without a window, with two computer players, then reads single pixels of
 * the saved picture to check colours and asks the HUD whether the first player's panel is lit.
 */
using System.Numerics;
using Halden.Game.Scene;
using Halden.Game.Table;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

public sealed class TableSceneTests : ScreenWorld
{
    public TableSceneTests()
        : base("game-scene")
    {
    }

    [Fact]
    public void TheHeadlessTableDrawsClothRailsPocketsAndBalls()
    {
        TableScene scene = TableScene.Build(new GameOptions { Headless = true, Players = [Rules.PlayerKind.Computer, Rules.PlayerKind.Computer] });
        PlayerLoop.Step(1f / 60f, 3);
        string path = Path.Combine(Folder, "table.png");
        scene.Screenshots!.Save(path);
        Screenshot shot = Screenshot.Load(path);
        // With the variable set to a folder, the picture is also copied there, replacing an
        // earlier copy; File.Copy does not create the folder, so it must already exist.
        if (Environment.GetEnvironmentVariable("HALDEN_KEEP_SCREENSHOTS") is string keep) File.Copy(path, Path.Combine(keep, "game-table.png"), true);

        TablePixels.AssertNear(TablePalette.Cloth, TablePixels.Probe(shot, new Vector2(-3f, 3f)), "cloth");
        TablePixels.AssertNear(TablePalette.Wood, TablePixels.Probe(shot, new Vector2(-8f, TableGeometry.HalfWidth + 0.9f)), "rail");
        TablePixels.AssertNear(TablePalette.Pocket, TablePixels.Probe(shot, TableGeometry.Pockets[2].Hole), "pocket");
        (int R, int G, int B) yellow = TablePixels.Probe(shot, TableGeometry.FootSpot + new Vector2(-0.14f, 0.14f));
        // The probe lies 0.14 left of and 0.14 above the foot spot, about 0.2 table units from it,
        // to miss the number.
        Assert.True(TablePixels.IsOneBall(yellow), $"the one ball at the apex: {yellow}");
        // The rasteriser runs no shaders: the lit panel of the player to shoot keeps its dark face, not a white light image.
        Assert.True(shot.Luminance(380, 60) < 0.3f, $"the lit panel is dark: {shot.At(380, 60)}");
        Assert.True(scene.Hud.IsLit(0));
    }
}
