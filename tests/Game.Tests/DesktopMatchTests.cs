using Halden.Game.Replay;
using Halden.Tests.Support;

namespace Halden.Game.Tests;

/// <summary>The desktop program playing the game by itself: a headless computer match to its end, and the shipped match replayed.</summary>
[Collection(GpuCollection.Name)]
public sealed class DesktopMatchTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-desktop-match").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public async Task Headless_the_computer_plays_itself_to_a_winner_and_the_record_replays()
    {
        string record = Path.Combine(_folder, "match.json");
        using DesktopGame program = DesktopGame.StartHeadless("--record", record);

        (int exit, string errors) = await program.Exited(TimeSpan.FromMinutes(10));

        Assert.True(exit == 0, $"exit {exit}\n{program.Output}\n{errors}");
        Assert.Contains("screenshot every 10 s: ", errors);
        Assert.Matches("wins", program.Output);
        MatchRecord played = MatchRecord.Load(record);
        Assert.NotNull(played.Winner);
        Assert.True(MatchReplayer.Replay(played).AllMatch);
    }

    [Fact]
    public async Task The_shipped_match_replays_to_equal_hashes_and_exit_0()
    {
        using DesktopGame program = DesktopGame.Start("--replay", Path.Combine(RepoPaths.Root, "hotfix", "matches", "cpu-vs-cpu.json"));

        (int exit, string errors) = await program.Exited(TimeSpan.FromMinutes(5));

        Assert.True(exit == 0, $"exit {exit}\n{program.Output}\n{errors}");
        Assert.Contains("replay: all ", program.Output);
        // A virtual display has no sound card: the game plays on silent, saying so once, and alsa-lib is kept quiet.
        string warning = Assert.Single(program.Output.Split('\n'), line => line.StartsWith("Warning:", StringComparison.Ordinal));
        Assert.Contains("no audio device", warning);
        Assert.DoesNotContain("ALSA", errors);
    }
}
