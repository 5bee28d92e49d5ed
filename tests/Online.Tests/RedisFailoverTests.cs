/*
 * Plays whole matches between two bots against real server processes and compares the resulting
 * records as JSON. The first run uses a lone server without Redis and gives the reference; the
 * second uses two servers sharing one Redis and kills one of them partway. PlayAsync drives both
 * runs, and the bots' choices repeat for equal tables, so the two records can be expected to match
 * exactly.
 */
using Halden.Game.Online;
using Halden.Game.Replay;
using Halden.Online.Tests.Support;

namespace Halden.Online.Tests;

/// <summary>Two server instances on one Redis are one service: a match survives the instance it started on.</summary>
public sealed class RedisFailoverTests
{
    private const int Simulations = 6;
    private static readonly TimeSpan s_match = TimeSpan.FromMinutes(4);

    [Fact]
    public async Task AKilledInstanceLosesNothingTheMatchEndsWithTheRecordOfAnUndisturbedRun()
    {
        MatchRecord undisturbed;
        using (MatchServerProcess alone = await MatchServerProcess.StartAsync())
        {
            undisturbed = await PlayAsync([alone.Address], [alone.Address], afterShots: null);
        }

        using RedisProcess redis = await RedisProcess.StartAsync();
        using MatchServerProcess a = await MatchServerProcess.StartAsync("--redis", redis.Endpoint);
        using MatchServerProcess b = await MatchServerProcess.StartAsync("--redis", redis.Endpoint);
        // The address lists mirror each other: seat 0 starts on a with b to fall back on, and seat
        // 1 starts on b. Killing a therefore cuts off seat 0 alone.
        MatchRecord survived = await PlayAsync([a.Address, b.Address], [b.Address, a.Address], afterShots: (2, a.Kill));

        Assert.True(a.Process.HasExited);
        Assert.True(survived.Shots.Count > 2, "the match ended before the kill");
        Assert.Equal(undisturbed.ToJson(), survived.ToJson());
    }

    /// <summary>Seat 0 starts on the first list's first address, seat 1 on the second's; <paramref name="afterShots"/> runs once that many shots are played.</summary>
    private static async Task<MatchRecord> PlayAsync(Uri[] firstServers, Uri[] secondServers, (int Shots, Action Act)? afterShots)
    {
        // Disposal runs in reverse order, so both bots close their clients before the brain stops
        // its thread.
        using var brain = new BotBrain(Simulations);
        await using var first = new Bot(brain, firstServers);
        await using var second = new Bot(brain, secondServers);
        SeatGrant a = await first.StartAsync(c => c.CreateRoomAsync());
        await second.StartAsync(c => c.JoinRoomAsync(a.Room));

        // While the match runs, Applied is read through the brain, because the table is changed on
        // that thread.
        if (afterShots is (int shots, Action act))
        {
            while (await brain.RunAsync(() => second.Table.Applied) < shots) await Task.Delay(20);
            act();
        }
        else
        {
            await Task.WhenAll(first.Over, second.Over).WaitAsync(s_match);
            // Checked only in the undisturbed run: a kill can swallow the reply to a shot that was
            // played, which the bot then doesn't count.
            Assert.Equal(first.Table.Applied, first.Accepted + second.Accepted);
        }

        await Task.WhenAll(first.Over, second.Over).WaitAsync(s_match);
        // The brain's loop stores an exception and carries on, so without this check a bot's error
        // would go unnoticed.
        Assert.Null(brain.Fault);
        Assert.Equal(0, first.Table.Desyncs + second.Table.Desyncs);
        // The second list's first address is never the killed instance; in the undisturbed run it
        // is the only server.
        Uri survivor = secondServers[0];
        using var http = new HttpClient { BaseAddress = survivor };
        MatchRecord record = MatchRecord.Parse(await http.GetStringAsync($"{HubNames.RecordsPath}/{a.Room}"));
        Assert.Equal(record.Shots.Select(s => s.Hash), first.Table.Hashes);
        Assert.Equal(record.Shots.Select(s => s.Hash), second.Table.Hashes);
        if (afterShots is not null) Assert.Contains(first.LogLines, l => l.StartsWith("online: reconnected to " + secondServers[0], StringComparison.Ordinal));
        return record;
    }
}
