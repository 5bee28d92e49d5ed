/*
 * Plays matches against a real server process through the client library and checks how they end.
 * The first class lets two bots finish a match while a third watches, then compares their tables
 * with the stored record. The second uses bare clients that never shoot, so that the server's time
 * limits decide the match, and waits for the final room view to reach a watcher.
 */
using Halden.Game.Online;
using Halden.Game.Replay;
using Halden.Online.Tests.Support;

namespace Halden.Online.Tests;

/// <summary>Whole matches through a real server: players and a spectator agree on every shot, and the record replays.</summary>
public sealed class OnlineMatchTests
{
    /// <summary>
    /// One limit for the whole match, shared by both players and the spectator.
    /// </summary>
    private static readonly TimeSpan s_match = TimeSpan.FromMinutes(4);

    [Fact]
    public async Task TwoClientsPlayToTheEndAgreeingOnEveryShotAndTheSpectatorSeesTheSameShots()
    {
        using MatchServerProcess server = await MatchServerProcess.StartAsync();
        using var brain = new BotBrain(simulations: 12);
        await using var first = new Bot(brain, server.Address);
        await using var second = new Bot(brain, server.Address);
        await using var spectator = new Bot(brain, server.Address);

        SeatGrant a = await first.StartAsync(c => c.QuickMatchAsync());
        // The spectator joins between the two players: the room is known by now, and no shot can
        // be missed because the second seat is still empty.
        await spectator.WatchAsync(a.Room);
        SeatGrant b = await second.StartAsync(c => c.QuickMatchAsync());
        Assert.Equal(a.Room, b.Room);
        Assert.NotEqual(a.Seat, b.Seat);
        await Task.WhenAll(first.Over, second.Over, spectator.Over).WaitAsync(s_match);
        Assert.Null(brain.Fault);

        using var http = new HttpClient { BaseAddress = server.Address };
        MatchRecord record = MatchRecord.Parse(await http.GetStringAsync($"{HubNames.RecordsPath}/{a.Room}"));
        Assert.NotNull(record.Winner);
        string[] served = [.. record.Shots.Select(s => s.Hash)];
        foreach (Bot bot in new[] { first, second, spectator })
        {
            Assert.Equal(0, bot.Table.Desyncs);
            Assert.Equal(served, bot.Table.Hashes);
            // The log must hold one line per shot, numbered from 1, with no gap or repeat.
            Assert.Equal(served.Select((h, i) => $"online: shot {i + 1} agreed {h}"), bot.Lines("online: shot "));
            Assert.Equal(first.Table.Result, bot.Table.Result);
        }

        // Each recorded shot was accepted from exactly one of the two players; the spectator sends
        // none.
        Assert.Equal(record.Shots.Count, first.Accepted + second.Accepted);
        Assert.True(MatchReplayer.Replay(record).AllMatch);
    }
}

/// <summary>
/// A match whose player stalls or leaves is forfeited by the server's clocks. The clients carry no table, so the
/// class runs beside the bots.
/// </summary>
public sealed class OnlineForfeitTests
{
    /// <summary>
    /// In the first case the shot clock is 2 and nobody shoots, so player 1, who is to shoot,
    /// loses. In the second it is raised to 60 so that the away limit of 2 decides first, once
    /// player 2 has gone.
    /// </summary>
    [Theory]
    [InlineData(false, "Player 1 ran out of time; Player 2 wins")]
    [InlineData(true, "Player 2 left the match; Player 1 wins")]
    public async Task AStallingOrVanishedPlayerForfeits(bool secondLeaves, string result)
    {
        using MatchServerProcess server = await MatchServerProcess.StartAsync("--shot-clock", secondLeaves ? "60" : "2", "--away-limit", "2");
        await using var first = new OnlineClient([server.Address]);
        // Not declared with await using, because the moment it disconnects is what the two cases
        // differ in.
        var second = new OnlineClient([server.Address]);
        await using var watcher = new OnlineClient([server.Address]);
        // Continuations run asynchronously so that the test does not resume inside the client's
        // event handler.
        var ended = new TaskCompletionSource<RoomView>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before connecting so that no view is missed; TrySetResult accepts a final
        // view that arrives more than once.
        watcher.RoomChanged += view =>
        {
            if (view.Status == RoomStatus.Over) ended.TrySetResult(view);
        };
        await first.ConnectAsync();
        await second.ConnectAsync();
        await watcher.ConnectAsync();
        SeatGrant a = await first.CreateRoomAsync();
        await second.JoinRoomAsync(a.Room);
        await watcher.WatchAsync(a.Room);
        if (secondLeaves) await second.DisposeAsync();

        RoomView over = await ended.Task.WaitAsync(TimeSpan.FromSeconds(20));
        if (!secondLeaves) await second.DisposeAsync();

        Assert.Equal(result, over.Result);
        // Seats count from 0 here but from 1 in the result text, so winner 1 is "Player 2".
        Assert.Equal(secondLeaves ? 0 : 1, over.State.Winner);
        Assert.Empty(over.Record.Shots);
    }
}
