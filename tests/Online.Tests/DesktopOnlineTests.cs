using System.Text.RegularExpressions;
using Halden.Game.Online;
using Halden.Game.Replay;
using Halden.Online.Tests.Support;

namespace Halden.Online.Tests;

/// <summary>
/// Two desktop programs, each booting the game from bytes as a user starts it, play each other through one
/// server with the computer on the local seat; a spectator watches through the client library.
/// </summary>
public sealed partial class DesktopOnlineTests
{
    private static readonly TimeSpan s_boot = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task TwoHeadlessProgramsPlayAMatchToTheEndAndAgreeOnEveryShot()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "run under xvfb-run");
        using MatchServerProcess server = await MatchServerProcess.StartAsync();
        using var brain = new BotBrain(simulations: 1);
        await using var spectator = new Bot(brain, server.Address);

        using ChildProcess first = StartProgram(server.Address);
        string seated = await first.LineAsync(l => l.Contains("online: seat ", StringComparison.Ordinal), s_boot);
        string room = SeatLine().Match(seated).Groups["room"].Value;
        await spectator.WatchAsync(room);
        // One after the other: both stage the release into the program's one folder.
        using ChildProcess second = StartProgram(server.Address);

        var exits = await Task.WhenAll(first.ExitedAsync(TimeSpan.FromMinutes(8)), second.ExitedAsync(TimeSpan.FromMinutes(8)));
        await spectator.Over.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(exits[0].ExitCode == 0, $"first: exit {exits[0].ExitCode}\n{first.Output}\n{exits[0].Errors}");
        Assert.True(exits[1].ExitCode == 0, $"second: exit {exits[1].ExitCode}\n{second.Output}\n{exits[1].Errors}");
        Assert.Contains($"Log: online: seat 1 in room {room}", first.Lines);
        Assert.Contains($"Log: online: seat 2 in room {room}", second.Lines);

        using var http = new HttpClient { BaseAddress = server.Address };
        MatchRecord record = MatchRecord.Parse(await http.GetStringAsync($"{HubNames.RecordsPath}/{room}"));
        string[] agreed = [.. record.Shots.Select((s, i) => $"Log: online: shot {i + 1} agreed {s.Hash}")];
        foreach (ChildProcess program in new[] { first, second })
        {
            Assert.Equal(agreed, program.Lines.Where(l => l.StartsWith("Log: online: shot ", StringComparison.Ordinal)));
            Assert.DoesNotContain(program.Lines, l => l.Contains("desync", StringComparison.Ordinal));
        }

        string result = Assert.Single(first.Lines, l => l.StartsWith("Log: online: result ", StringComparison.Ordinal));
        Assert.Contains(result, second.Lines);
        Assert.Equal("Log: " + spectator.Lines("online: result ").Single(), result);
        Assert.Equal(record.Shots.Select(s => s.Hash), spectator.Table.Hashes);
        Assert.True(MatchReplayer.Replay(record).AllMatch);
    }

    private static ChildProcess StartProgram(Uri server)
    {
        string program = BuiltProgram.PathOf("Desktop");
        return new ChildProcess(
            "dotnet",
            [program, "--online", server.ToString(), "--players", "cpu"],
            Path.GetDirectoryName(program),
            new Dictionary<string, string> { ["HALDEN_HEADLESS"] = "1" });
    }

    [GeneratedRegex("seat \\d in room (?<room>[A-Z]{6})")]
    private static partial Regex SeatLine();
}
