/*
 * Plays a hundred bot matches at once over two server instances sharing one Redis, then checks the
 * results and writes a timing report. Server counters are read before and after, so the figures
 * cover this run alone. Bots are grouped by the room they were granted, and each pair is compared
 * with the stored record of its match. The shot totals must agree three ways: accepted by the
 * bots, recorded, and simulated by the servers.
 */
using System.Globalization;
using System.Text;
using Halden.Game.Ai;
using Halden.Game.Online;
using Halden.Game.Replay;
using Halden.Online.Tests.Support;
using Halden.Tests.Support;

namespace Halden.Online.Tests;

/// <summary>
/// A bounded load run on loopback: 100 simultaneous computer-against-computer matches, 200 clients without
/// windows through the client library, quick-matched across two instances on one Redis. Each client's computer
/// tries one to three candidates a shot (fast levels, so the clients' process is no bottleneck, and matches differ);
/// the figures go to artifacts/reports/online-load.txt.
/// </summary>
public sealed class LoadRunTests
{
    private const int Matches = 100;
    /// <summary>
    /// Sizes the shared brain and caps the level of each computer, so the two stay in step.
    /// </summary>
    private const int MaxSimulations = 3;

    [Fact]
    public async Task AHundredMatchesOnTwoInstancesAllFinishWithoutADesyncOrALostShot()
    {
        using RedisProcess redis = await RedisProcess.StartAsync();
        using MatchServerProcess a = await MatchServerProcess.StartAsync("--redis", redis.Endpoint);
        using MatchServerProcess b = await MatchServerProcess.StartAsync("--redis", redis.Endpoint);
        using var brain = new BotBrain(MaxSimulations);
        var bots = new Bot[Matches * 2];
        for (int i = 0; i < bots.Length; i++)
        {
            // Levels cycle through 1, 2, 3, 1 and so on by index.
            ComputerPlayer computer = brain.NewComputer(1 + i % MaxSimulations);
            // Even bots list instance A first and odd bots B, which spreads the clients and still
            // gives each one the other address.
            bots[i] = i % 2 == 0 ? new Bot(brain, computer, a.Address, b.Address) : new Bot(brain, computer, b.Address, a.Address);
        }
        MatchServerProcess.Stats[] before = [await a.StatsAsync(), await b.StatsAsync()];
        DateTime started = DateTime.UtcNow;
        try
        {
            // Everyone asks for a match at once. WhenAll keeps the order of its tasks, so seats[i]
            // belongs to bots[i], which the grouping below relies on.
            SeatGrant[] seats = await Task.WhenAll(bots.Select(bot => bot.StartAsync(c => c.QuickMatchAsync())));
            await Task.WhenAll(bots.Select(bot => bot.Over)).WaitAsync(TimeSpan.FromMinutes(6));
            TimeSpan took = DateTime.UtcNow - started;
            // Checked before the matches are examined, so a failure in the bots' own computation
            // is reported as such.
            Assert.Null(brain.Fault);
            MatchServerProcess.Stats[] after = [await a.StatsAsync(), await b.StatsAsync()];

            var rooms = seats.Select((s, i) => (s.Room, Bot: bots[i])).GroupBy(x => x.Room).ToList();
            Assert.Equal(Matches, rooms.Count);
            // Records are fetched from A for the whole run, so a match played on B must be
            // readable there too.
            using var http = new HttpClient { BaseAddress = a.Address };
            int shots = 0;
            foreach (var room in rooms)
            {
                Bot[] pair = [.. room.Select(x => x.Bot)];
                Assert.Equal(2, pair.Length);
                MatchRecord record = MatchRecord.Parse(await http.GetStringAsync($"{HubNames.RecordsPath}/{room.Key}"));
                Assert.NotNull(record.Winner);
                string[] hashes = [.. record.Shots.Select(s => s.Hash)];
                foreach (Bot bot in pair)
                {
                    Assert.Equal(0, bot.Table.Desyncs);
                    // Compares the order as well as the values: both players must have seen the
                    // recorded shots in the same sequence.
                    Assert.Equal(hashes, bot.Table.Hashes);
                }

                // Every shot a seat sent and the server took is in the record, and only those.
                Assert.Equal(record.Shots.Count, pair.Sum(bot => bot.Accepted));
                shots += record.Shots.Count;
            }

            // Sorted ascending because Percentile picks by position.
            double[] times = [.. bots.SelectMany(bot => bot.VerdictTimes).Order()];
            long played = after.Sum(s => s.Shots) - before.Sum(s => s.Shots);
            // Summed over both instances, the simulated shots must equal the recorded ones, so a
            // shot simulated twice or left out would show.
            Assert.Equal(shots, played);
            double cpu = after.Sum(s => s.ProcessCpuMs) - before.Sum(s => s.ProcessCpuMs);
            double simulation = after.Sum(s => s.SimulationMs) - before.Sum(s => s.SimulationMs);
            // Matches count as different when their last shot hashes differ. CPU and simulation
            // times are divided by the shots of both instances together.
            var report = new StringBuilder()
                .AppendLine(CultureInfo.InvariantCulture, $"online load run: {Matches} simultaneous computer-against-computer matches, {bots.Length} clients without windows, 2 instances on one Redis (loopback)")
                .AppendLine(CultureInfo.InvariantCulture, $"computer levels: 1 to {MaxSimulations} simulated candidates a shot; {rooms.Select(r => r.First().Bot.Table.Hashes[^1]).Distinct().Count()} different matches; all {Matches} finished in {took.TotalSeconds:F1} s; 0 desyncs; 0 lost shots")
                .AppendLine(CultureInfo.InvariantCulture, $"shots re-simulated by the servers: {played} (A {after[0].Shots - before[0].Shots}, B {after[1].Shots - before[1].Shots})")
                .AppendLine(CultureInfo.InvariantCulture, $"server CPU time per re-simulated shot: {cpu / played:F2} ms (whole processes: hub, Redis, JSON); simulation thread {simulation / played:F2} ms (validate, play to rest, judge)")
                .AppendLine(CultureInfo.InvariantCulture, $"shot sent -> verdict received: p50 {Percentile(times, 0.50):F1} ms, p99 {Percentile(times, 0.99):F1} ms over {times.Length} shots")
                .AppendLine("the servers are the tests' Debug builds (bench/Bench/Game ResimulationBenchmark gives the optimised cost against one simulated shot); the machine is shared with other builds: absolute times are noisy");
            // Reached after the checks have passed, so a failed run leaves an earlier report
            // untouched.
            File.WriteAllText(RepoPaths.Report("online-load.txt"), report.ToString());
        }
        finally
        {
            // Bots are released even when a check or the time limit fails, and before the brain
            // and servers they use are disposed.
            await Task.WhenAll(bots.Select(bot => bot.DisposeAsync().AsTask()));
        }
    }

    /// <summary>
    /// Takes the nearest rank without interpolating: with 5 values, p = 0.50 gives ceil(2.5) - 1 =
    /// 2, the third value, and p = 0.99 gives index 4, the last. No values give NaN. The input must
    /// be sorted ascending and p must be above 0, or the index would be -1.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
