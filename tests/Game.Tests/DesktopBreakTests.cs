using System.Numerics;
using Halden.Game.Scene;
using Halden.Game.Table;
using Halden.Tests.Support;

namespace Halden.Game.Tests;

/// <summary>
/// The whole road: the built desktop program packs the game, serves it from its embedded download server, boots
/// it (stage, decode, verify, load), and a break shot is played with real X pointer events. The program is a
/// separate process that reads input once a frame, so the events are spaced by a few frames of wall time. It runs
/// isolated on an X server of its own, beside the engine tests.
/// </summary>
[Collection(nameof(DesktopBreakTests))]
public sealed class DesktopBreakTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-desktop").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public async Task ABreakShotByMouseThroughTheRealBootRoadMovesTheBalls()
    {
        string shot = Path.Combine(_folder, "break.png");
        using DesktopLaunch program = DesktopLaunch.StartIsolated("--frames", "900", "--screenshot", shot, "--persistent-data", Path.Combine(_folder, "data"), "--players", "human,human");
        Assert.True(await program.WaitForLineAsync(DesktopMatchTests.ReadyLine, TimeSpan.FromSeconds(60)), program.Transcript);
        // The rules load before the table is built: the pointer waits for the match to start.
        Assert.True(await program.WaitForLineAsync("match 1: Player 1 to break", TimeSpan.FromSeconds(60)), program.Transcript);
        await TablePixels.WaitForTableAsync(program.DisplayName, Path.Combine(_folder, "table.png"));

        using (var x = new XTestInput(program.DisplayName))
        {
            await TablePixels.BreakByPointerAsync(x);
        }

        (int exit, string errors) = await program.Exited(TimeSpan.FromMinutes(2));
        Assert.True(exit == 0, $"exit {exit}\n{program.Output}\n{errors}");
        Assert.Matches("Player 2 to shoot|Player 1 shoots again|Foul by Player 1", program.Output);

        Screenshot image = Screenshot.Load(shot);
        TablePixels.AssertNear(TablePalette.Cloth, TablePixels.Probe(image, TablePixels.OpenCloth), "cloth");
        TablePixels.AssertNear(TablePalette.Wood, TablePixels.Probe(image, new Vector2(-8f, TableGeometry.HalfWidth + 0.9f)), "rail");
        TablePixels.AssertNear(TablePalette.Pocket, TablePixels.Probe(image, TableGeometry.Pockets[4].Hole), "pocket");
        Assert.False(TablePixels.IsOneBall(TablePixels.Probe(image, TableGeometry.FootSpot + new Vector2(-0.14f, 0.14f))),
            "the one ball is still on the foot spot: the rack was not broken");
    }
}
