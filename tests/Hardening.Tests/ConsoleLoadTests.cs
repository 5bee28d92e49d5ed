using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Halden.Core.Enumerable.CircularBuffer;
using Halden.ScreenLog;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.Input;
using PalluxEngine.Logging;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Hardening.Tests;

/// <summary>Eight threads flood the engine log stream while the main thread keeps the shown console refreshing.</summary>
public sealed partial class ConsoleLoadTests
{
    private const int Threads = 8, Lines = 100_000, Kept = 250;

    private static readonly CircularBuffer<string> s_ring = (CircularBuffer<string>)typeof(ScreenLogPanel)
        .GetField("_logContentList", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;

    [Fact]
    public void EightThreadsOfAHundredThousandLinesLeaveExactlyTheNewest250Whole()
    {
        Engine.Reset();
        ScreenLogPanel.RemoveScreenLog();
        s_ring.Clear();
        ScreenLogPanel panel = ScreenLogBuilder.Create();
        ScreenLogPanel.InitScreenLog(null);
        // Older lines fill the list so that the rows exist; the flood must push every one of them out.
        for (int i = 0; i < Kept; i++) LogStream.Log("before " + i);
        OpenByFourTaps();
        Assert.True(panel.ShowGUI);
        ScrollView scroll = panel._ScrollRect!;

        var failures = new List<Exception>();
        int refreshes = 0;
        TimeSpan elapsed = Flood(failures, () =>
        {
            // Each move of the scroll position rewrites the rows from the ring under the console's lock.
            scroll.VerticalNormalizedPosition = refreshes % 2 == 0 ? 0f : 0.5f;
            PlayerLoop.Step(1f / 60f);
            refreshes++;
        });

        scroll.VerticalNormalizedPosition = 1f;
        scroll.VerticalNormalizedPosition = 0f;
        PlayerLoop.Step(1f / 60f);
        string[] ring = [.. s_ring];
        string[] rows = [.. panel._itemGrid!.Owner.Children.Where(r => r.ActiveSelf).Select(r => r.FindChild("Text")!.Get<TextLabel>()!.Text)];
        ScreenLogPanel.RemoveScreenLog();
        // Baseline of the same run: the same flood into a log stream nobody listens to.
        Engine.Reset();
        TimeSpan bare = Flood(failures, () => Thread.Yield());

        double seconds = elapsed.TotalSeconds;
        File.WriteAllText(RepoPaths.Report("load.txt"),
            $"console load: {Threads} threads x {Lines} lines = {Threads * Lines} lines in {seconds:F2} s, " +
            $"{Threads * Lines / seconds:F0} lines/s, {refreshes} main-thread refreshes meanwhile; ring kept {ring.Length}; " +
            $"{elapsed / bare:F1} x the time of the same lines into a log stream without listeners ({bare.TotalSeconds:F2} s)\n");

        Assert.Empty(failures);
        Assert.Equal(Kept, ring.Length);
        Assert.Equal(Kept, ring.Distinct().Count());
        var threadsSeen = new Dictionary<int, List<int>>();
        foreach (string entry in ring)
        {
            Match m = EntryShape().Match(entry);
            Assert.True(m.Success, "torn entry: " + entry);
            int t = int.Parse(m.Groups[1].Value), i = int.Parse(m.Groups[2].Value);
            (threadsSeen.TryGetValue(t, out var list) ? list : threadsSeen[t] = []).Add(i);
        }
        // Each thread's kept lines are its newest, in order, ending with its last.
        foreach ((int t, List<int> numbers) in threadsSeen)
            Assert.Equal(Enumerable.Range(Lines - numbers.Count, numbers.Count), numbers);
        // The rows show the bottom of the ring, the newest entry last.
        Assert.Equal(ScreenLogPanel.MaxItemCount, rows.Length);
        Assert.Equal(ring[^ScreenLogPanel.MaxItemCount..], rows);
    }

    /// <summary>Runs the eight logging threads from one start, calling <paramref name="meanwhile"/> on this thread until they end.</summary>
    private static TimeSpan Flood(List<Exception> failures, Action meanwhile)
    {
        using var start = new Barrier(Threads + 1);
        Thread[] workers = [.. Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                for (int i = 0; i < Lines; i++) LogStream.Log(t + ":" + i);
            }
            catch (Exception ex)
            {
                lock (failures) failures.Add(ex);
            }
        }))];
        foreach (Thread w in workers) w.Start();
        start.SignalAndWait();
        var clock = Stopwatch.StartNew();
        while (workers.Any(w => w.IsAlive)) meanwhile();
        clock.Stop();
        foreach (Thread w in workers) w.Join();
        return clock.Elapsed;
    }

    private static void OpenByFourTaps()
    {
        for (int i = 0; i < 4; i++)
        {
            UserInput.Next.Tap(new Vector2(4f, 4f));
            PlayerLoop.Step(1f / 16f, 4);
        }
        PlayerLoop.Step(1f / 16f, 3);
    }

    [GeneratedRegex(@"^UDebug:([0-7]):(\d{1,5})\n$")]
    private static partial Regex EntryShape();
}
