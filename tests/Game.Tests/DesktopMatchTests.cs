using Halden.Game.Replay;
using Halden.Tests.Support;

namespace Halden.Game.Tests;

/// <summary>
/// The desktop program playing the game by itself: a headless computer match to its end, the rematch after it, and
/// the first match's record replayed.
/// It needs no paced frames, so it runs with a fixed step (the same 1/60 s frames, sooner), on a display and in
/// a folder of its own, beside the other tests.
/// </summary>
[Collection(nameof(DesktopMatchTests))]
public sealed class DesktopMatchTests : IDisposable
{
    /// <summary>The line the game prints once the boot has handed over and its scripts have loaded.</summary>
    public const string ReadyLine = "lua: match rules loaded";

    private readonly string _folder = Directory.CreateTempSubdirectory("game-desktop-match").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public async Task HeadlessTheComputerPlaysItselfToAWinnerAndTheRecordReplays()
    {
        string record = Path.Combine(_folder, "match.json");
        // The headless flow is what is tested here; the levels' play has tests of its own, so the quickest level plays.
        using DesktopLaunch program = DesktopLaunch.StartHeadless("--fixed-step", "--difficulty", "classic", "--persistent-data", Path.Combine(_folder, "data"), "--record", record);

        (int exit, string errors) = await program.Exited(TimeSpan.FromMinutes(10));

        Assert.True(exit == 0, $"exit {exit}\n{program.Output}\n{errors}");
        Assert.Contains("screenshot every 10 s: ", errors);
        Assert.Contains("match 2: Computer 2 to break", program.Output);
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Count(program.Output, "match [12]: Computer [12] wins"));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_folder, "data", ReplayLibrary.FolderName)).Length);
        MatchRecord played = MatchRecord.Load(record);
        Assert.NotNull(played.Winner);
        Assert.True(MatchReplayer.Replay(played).AllMatch);
    }
}

/// <summary>The shipped match replayed by the desktop program, with a fixed step, on a display and in a folder of its own.</summary>
[Collection(nameof(DesktopReplayTests))]
public sealed class DesktopReplayTests
{
    [Fact]
    public async Task TheShippedMatchReplaysToEqualHashesAndExit0()
    {
        using DesktopLaunch program = DesktopLaunch.StartIsolated("--fixed-step", "--persistent-data", Path.Combine(Path.GetTempPath(), "game-replay-" + Guid.NewGuid().ToString("N")), "--replay", Path.Combine(RepoPaths.Root, "hotfix", "matches", "cpu-vs-cpu.json"));

        (int exit, string errors) = await program.Exited(TimeSpan.FromMinutes(5));

        Assert.True(exit == 0, $"exit {exit}\n{program.Output}\n{errors}");
        Assert.Contains("replay: all ", program.Output);
        // A virtual display has no sound card: the game plays on silent, saying so once, and alsa-lib is kept quiet.
        string warning = Assert.Single(program.Output.Split('\n'), line => line.StartsWith("Warning:", StringComparison.Ordinal));
        Assert.Contains("no audio device", warning);
        Assert.DoesNotContain("ALSA", errors);
    }
}
