/*
 * Runs the desktop program as separate headless processes and judges online play by their log
 * lines, exit codes and the server's match record. StartProgram launches a client, and RoomOfAsync
 * waits until the log names its room, which is how the test's own Bot learns where to watch or
 * join. After the programs exit, their shot hashes and results are compared with those of the Bot.
 * One test uses a separate server, the other a server hosted by the program itself.
 */
using System.Text.RegularExpressions;
using Halden.Game.Online;
using Halden.Game.Replay;
using Halden.Online.Tests.Support;
using Halden.Tests.Support;

namespace Halden.Online.Tests;

/// <summary>
/// Two desktop programs, each booting the game from bytes as a user starts it, play each other through one
/// server with the computer on the local seat; a spectator watches through the client library. Nobody watches
/// the programs, so their frames run with a fixed step (the same 1/60 s frames, sooner).
/// </summary>
public sealed partial class DesktopOnlineTests
{
    /// <summary>
    /// Limit for a program to boot, connect and log its seat.
    /// </summary>
    private static readonly TimeSpan s_boot = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task TwoHeadlessProgramsPlayAMatchToTheEndAndAgreeOnEveryShot()
    {
        using MatchServerProcess server = await MatchServerProcess.StartAsync();
        // Serves the spectator alone; the two programs compute their shots in their own processes.
        using var brain = new BotBrain(simulations: 1);
        await using var spectator = new Bot(brain, server.Address);

        // Each in a copy of its own (they would stage into one folder) on an X server of its own.
        using DesktopLaunch first = StartProgram(server.Address);
        using DesktopLaunch second = StartProgram(server.Address);
        // The room exists once the first program has a seat, and its log is the one place the test
        // can read the code from.
        string room = await RoomOfAsync(first);
        await spectator.WatchAsync(room);

        // Both exits are awaited together, since neither program can finish the match without the
        // other.
        var exits = await Task.WhenAll(first.Exited(TimeSpan.FromMinutes(8)), second.Exited(TimeSpan.FromMinutes(8)));
        await spectator.Over.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(exits[0].ExitCode == 0, $"first: exit {exits[0].ExitCode}\n{first.Output}\n{exits[0].Errors}");
        Assert.True(exits[1].ExitCode == 0, $"second: exit {exits[1].ExitCode}\n{second.Output}\n{exits[1].Errors}");
        Assert.Contains($"in room {room}", first.Output);
        Assert.Contains($"in room {room}", second.Output);
        // Either program may get seat 1, so the lines of both are joined and sorted before the
        // comparison.
        Assert.Equal(
            ["Log: online: seat 1 in room " + room, "Log: online: seat 2 in room " + room],
            first.Lines.Concat(second.Lines).Where(l => l.StartsWith("Log: online: seat ", StringComparison.Ordinal)).Order());

        using var http = new HttpClient { BaseAddress = server.Address };
        MatchRecord record = MatchRecord.Parse(await http.GetStringAsync($"{HubNames.RecordsPath}/{room}"));
        // Log lines number shots from 1, while the record's index starts at 0.
        string[] agreed = [.. record.Shots.Select((s, i) => $"Log: online: shot {i + 1} agreed {s.Hash}")];
        foreach (DesktopLaunch program in new[] { first, second })
        {
            Assert.Equal(agreed, program.Lines.Where(l => l.StartsWith("Log: online: shot ", StringComparison.Ordinal)));
            Assert.DoesNotContain(program.Lines, l => l.Contains("desync", StringComparison.Ordinal));
        }

        string result = Assert.Single(first.Lines, l => l.StartsWith("Log: online: result ", StringComparison.Ordinal));
        Assert.Contains(result, second.Lines);
        // The programs' log puts "Log: " before each message; the Bot's lines come without it.
        Assert.Equal("Log: " + spectator.Lines("online: result ").Single(), result);
        Assert.Equal(record.Shots.Select(s => s.Hash), spectator.Table.Hashes);
        // Plays the record again, so the stored shots must reproduce their hashes without the
        // server.
        Assert.True(MatchReplayer.Replay(record).AllMatch);
    }

    [Fact]
    public async Task AProgramHostsTheServerInItselfAndAFriendJoinsItsRoom()
    {
        using DesktopLaunch host = DesktopLaunch.StartHeadless("--fixed-step", "--host", "local", "--players", "cpu");
        string room = await RoomOfAsync(host);
        // First throws if the line is absent, so the address has to be logged before the seat line
        // that RoomOfAsync waited for.
        string hosting = host.Lines.First(l => l.Contains("online: hosting at ", StringComparison.Ordinal));
        // The address runs from "http" to the end of the line, so nothing may be logged after it
        // there.
        var address = new Uri(hosting[hosting.IndexOf("http", StringComparison.Ordinal)..]);
        using var brain = new BotBrain(simulations: 4);
        await using var friend = new Bot(brain, address);

        Assert.True(address.IsLoopback);
        await friend.StartAsync(c => c.JoinRoomAsync(room));
        (int exit, string errors) = await host.Exited(TimeSpan.FromMinutes(6));
        // Over is awaited only after the host has exited, so the friend must learn the result
        // although the server ends with that process.
        await friend.Over.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(exit == 0, $"exit {exit}\n{host.Output}\n{errors}");
        Assert.Equal(0, friend.Table.Desyncs);
        string[] agreed = [.. friend.Table.Hashes.Select((h, i) => $"Log: online: shot {i + 1} agreed {h}")];
        // Without this, two empty lists would pass the comparison below.
        Assert.NotEmpty(agreed);
        Assert.Equal(agreed, host.Lines.Where(l => l.StartsWith("Log: online: shot ", StringComparison.Ordinal)));
        Assert.Contains("Log: online: result " + friend.Table.Result, host.Lines);
    }

    private static DesktopLaunch StartProgram(Uri server) => DesktopLaunch.StartHeadless("--fixed-step", "--online", server.ToString(), "--players", "cpu");

    /// <summary>The room the program took a seat in, once it says so.</summary>
    private static async Task<string> RoomOfAsync(DesktopLaunch program)
    {
        // On a timeout the transcript becomes the failure message, which shows how far the program
        // got.
        Assert.True(await program.WaitForLineAsync("online: seat ", s_boot), program.Transcript);
        return SeatLine().Match(program.Lines.First(l => l.Contains("online: seat ", StringComparison.Ordinal))).Groups["room"].Value;
    }

    /// <summary>
    /// A room code is six capital letters; a line that does not fit gives an empty room name
    /// instead of an exception.
    /// </summary>
    [GeneratedRegex("seat \\d in room (?<room>[A-Z]{6})")]
    private static partial Regex SeatLine();
}
