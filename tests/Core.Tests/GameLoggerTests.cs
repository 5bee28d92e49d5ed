using System.Globalization;
using Halden.GameLog;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.Logging;

namespace Halden.Core.Tests;

public sealed class GameLoggerTests : EngineWorld
{
    private readonly List<(string Line, Color Color)> _exported = [];
    private readonly GameLoggerExportHandle _export;

    public GameLoggerTests()
    {
        _export = (line, color) => _exported.Add((line, color));
        GameLogKit.AddGameLoggerExportEvent(_export);
    }

    public override void Dispose()
    {
        GameLogKit.RemoveGameLoggerExportEvent(_export);
        GameLogger.IsOpen = false;
        GameLogger.IsAllowReportLog = false;
        base.Dispose();
    }

    /// <summary>
    /// A row holds the entry point, its tag, the markup colour for the engine log and the colour
    /// handed to export subscribers. The two colours are separate values: Info is #22FF4E in markup
    /// but pure green on export, and Critical is grey in markup but white on export.
    /// </summary>
    public static TheoryData<Action<object?>, string, string, Color> Levels => new()
    {
        { GameLogKit.Debug, "  [Debug]  ", "#FFFFFF", new Color(1f, 1f, 1f, 1f) },
        { GameLogKit.Info, "  [Info]  ", "#22FF4E", new Color(0f, 1f, 0f, 1f) },
        { GameLogKit.Warning, "  [Warning]  ", "#F9F93A", new Color(1f, 0.92156863f, 0.015686275f, 1f) },
        { GameLogKit.Error, "  [Error]  ", "#FF0000", new Color(1f, 0f, 0f, 1f) },
        { GameLogKit.Except, "  [Except]  ", "#0000FF", new Color(0f, 0f, 1f, 1f) },
        { GameLogKit.Critical, "  [Critical]  ", "#878787", new Color(1f, 1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelHasItsTagAndColours(Action<object?> level, string tag, string markup, Color color)
    {
        GameLogger.IsAllowReportLog = true;
        GameLogger.IsOpen = true;
        var before = DateTime.Now;
        level(42);
        var after = DateTime.Now;

        var (line, exportedColor) = Assert.Single(_exported);
        Assert.Equal(color, exportedColor);
        Assert.Equal(line[..8] + tag + "42", line);
        AssertTimeBetween(line[..8], before, after);

        // Every level reaches the engine log at ordinary severity, the trace after the closing tag.
        var (message, _, type) = Assert.Single(Log.Traced);
        Assert.Equal(LogType.Log, type);
        string head = "<color=" + markup + ">" + line + "</color>  ";
        Assert.StartsWith(head, message);
        Assert.Contains(nameof(EachLevelHasItsTagAndColours), message[head.Length..]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SwitchesChooseTheOutputsIndependently(bool allowReport, bool open)
    {
        GameLogger.IsAllowReportLog = allowReport;
        GameLogger.IsOpen = open;
        GameLogKit.Error("e");
        GameLogKit.Info("n {0}", 1);

        Assert.Equal(allowReport ? 2 : 0, _exported.Count);
        Assert.Equal(open ? 2 : 0, Log.Traced.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EmptyContentEndsRightAfterTheTag(string? content)
    {
        GameLogger.IsAllowReportLog = true;
        GameLogger.Warning(content);
        string line = Assert.Single(_exported).Line;
        // Null and "" must give the same line, ending in the tag's two trailing spaces with no
        // placeholder text for null.
        Assert.Equal(line[..8] + "  [Warning]  ", line);
    }

    [Theory]
    [InlineData("{0} of {1}", new object[] { 3, "five" }, "3 of five")]
    [InlineData("json {\"a\":1}", new object[0], "json {\"a\":1}")]
    [InlineData("brace {0}", null, "brace {0}")]
    public void InfoFormatsNumberedPlaceholders(string fmt, object[]? args, string expected)
    {
        GameLogger.IsAllowReportLog = true;
        // With arguments the text is formatted; with an empty or null array it must pass through
        // unchanged. Formatting the JSON row regardless would throw a FormatException on its
        // braces.
        GameLogKit.Info(fmt, args);
        Assert.EndsWith("  [Info]  " + expected, Assert.Single(_exported).Line);
    }

    [Fact]
    public void FailingSubscriberReachesCallerAndSkipsEngineLog()
    {
        GameLogger.IsAllowReportLog = true;
        GameLogger.IsOpen = true;
        var calls = new List<string>();
        GameLoggerExportHandle first = (_, _) => calls.Add("first");
        GameLoggerExportHandle failing = (_, _) => throw new InvalidOperationException("subscriber failed");
        GameLogKit.AddGameLoggerExportEvent(first);
        GameLogKit.AddGameLoggerExportEvent(failing);
        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => GameLogKit.Debug("x"));
            Assert.Equal("subscriber failed", error.Message);
            Assert.Single(_exported);
            Assert.Equal(["first"], calls);
            Assert.Empty(Log.Traced);
        }
        finally
        {
            GameLogKit.RemoveGameLoggerExportEvent(first);
            GameLogKit.RemoveGameLoggerExportEvent(failing);
        }

        GameLogKit.Debug("y");
        Assert.Equal(2, _exported.Count);
        Assert.Single(Log.Traced);
    }

    [Fact]
    public void ConcurrentSubscribersLoseNoneOfEachOthersChanges()
    {
        // The recorder adds to a plain List, which does not tolerate the parallel calls made
        // below.
        GameLogKit.RemoveGameLoggerExportEvent(_export);
        GameLogger.IsAllowReportLog = true;
        const int threads = 8;
        var hits = new int[threads];
        var keepers = new GameLoggerExportHandle[threads];
        using var start = new Barrier(threads);
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // The loop variable is shared by the closures, so each thread needs its own copy for
            // its index.
            int id = t;
            GameLoggerExportHandle keeper = (_, _) => Interlocked.Increment(ref hits[id]);
            keepers[t] = keeper;
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < 2000; i++)
                {
                    // Adds 1000 so that a lost removal stands out: a leftover churn handler would
                    // turn the expected 1 into 1001 or more, while a lost keeper would leave 0.
                    GameLoggerExportHandle churn = (_, _) => Interlocked.Add(ref hits[id], 1000);
                    GameLogKit.AddGameLoggerExportEvent(churn);
                    GameLogKit.Info("from " + id);
                    GameLogKit.RemoveGameLoggerExportEvent(churn);
                }
                GameLogKit.AddGameLoggerExportEvent(keeper);
            });
            workers[t].Start();
        }
        foreach (var worker in workers) worker.Join();

        // Clears the counts of the churn phase, which depend on timing. The joins above must come
        // first, or a running worker could still add to them.
        Array.Clear(hits);
        GameLogKit.Info("once");
        foreach (var keeper in keepers) GameLogKit.RemoveGameLoggerExportEvent(keeper);
        // Logged after the keepers are removed; a keeper that survived its removal would raise its
        // count to 2.
        GameLogKit.Info("gone");
        Assert.All(hits, h => Assert.Equal(1, h));
    }

    private static void AssertTimeBetween(string time, DateTime before, DateTime after)
    {
        Assert.Matches("^[0-2][0-9]:[0-5][0-9]:[0-5][0-9]$", time);
        var candidates = new HashSet<string>();
        // Lists the acceptable clock texts with a second of slack on both sides. Comparing texts
        // instead of times keeps midnight working: a start at 23:59:59 also accepts 00:00:00.
        for (var t = before.AddSeconds(-1); t <= after.AddSeconds(1); t = t.AddSeconds(1))
            candidates.Add(t.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
        Assert.Contains(time, candidates);
    }
}
