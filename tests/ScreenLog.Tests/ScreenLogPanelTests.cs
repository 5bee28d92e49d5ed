/*
 * Drives the on-screen log console from end to end: entries go in through LogStream, taps and
 * typing through UserInput, and the checks read the ring, the rows, the clipboard and the command
 * handlers. Each test gets a fresh ConsoleWorld, whose constructor empties the process-wide ring
 * and switches the console on, and whose Dispose removes it again. Game time moves as a test steps
 * frames of 1/16 s, so frame counts decide when gestures and tips run out.
 */
using Halden.GameLog;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.ScreenLog.Tests;

public sealed class ScreenLogPanelTests : IDisposable
{
    private readonly ConsoleWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ScreenLogPanel Panel => _world.Panel;

    /// <summary>
    /// A hidden console needs four presses with gaps of at most half a second; Taps spaces them
    /// 5/16 s apart. Log entries before calling this, because the list is filled on opening.
    /// </summary>
    private void Open()
    {
        ConsoleWorld.Taps(4);
        Assert.True(Panel.ShowGUI);
        ConsoleWorld.Frames(3);
    }

    [Fact]
    public void TheRingKeepsTheNewest250()
    {
        ConsoleWorld.LogMany(300);
        List<string> ring = ConsoleWorld.Ring;
        Assert.Equal(250, ring.Count);
        // Of 300 entries the first 50 are pushed out, so m51 is the oldest left.
        Assert.Equal("UDebug:m51\n", ring[0]);
        Assert.Equal("UDebug:m300\n", ring[^1]);
    }

    [Fact]
    public void EightThreadsLoggingAtOnceLoseOnlyTheOldest()
    {
        const int threads = 8, each = 2000;
        // The barrier holds the threads until all eight have arrived, so that their 16000 writes
        // overlap.
        using var start = new Barrier(threads);
        Thread[] workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++) LogStream.Log(t + ":" + i);
        })).ToArray();
        foreach (Thread w in workers) w.Start();
        foreach (Thread w in workers) w.Join();

        List<string> ring = ConsoleWorld.Ring;
        Assert.Equal(250, ring.Count);
        Assert.Equal(250, ring.Distinct().Count());
        // Each thread's kept entries are its newest ones, in order, ending with its last.
        foreach (IGrouping<string, int> kept in ring.Select(e => e["UDebug:".Length..^1].Split(':'))
                     .GroupBy(p => p[0], p => int.Parse(p[1])))
        {
            int[] numbers = kept.ToArray();
            // A thread with 30 entries left must hold exactly 1970 to 1999; a gap or a swap within
            // one thread breaks the sequence.
            Assert.Equal(Enumerable.Range(each - numbers.Length, numbers.Length), numbers);
        }
    }

    [Fact]
    public void EntriesAreWrappedByTheirColourTag()
    {
        LogStream.Write(LogType.Log, "<color=#FF0000>red</color>", "at A()");
        LogStream.Write(LogType.Error, "plain", "at B()");
        LogStream.Write(LogType.Log, "<color=red>named</color>", "");
        // The text with a hex colour tag gets an outer white tag in place of the UDebug: prefix,
        // while the named colour is prefixed like plain text. An empty stack still leaves the
        // newline.
        Assert.Equal(["<color=white><color=#FF0000>red</color>\nat A()</color>", "UDebug:plain\nat B()", "UDebug:<color=red>named</color>\n"],
            ConsoleWorld.Ring);
    }

    [Theory]
    [InlineData(true, false, new[] { "log", "error", "assert", "exception" })]
    [InlineData(false, true, new[] { "warning" })]
    [InlineData(false, false, new string[0])]
    public void TogglesFilterByType(bool errorOn, bool warningOn, string[] kept)
    {
        // The error toggle governs plain logs, asserts and exceptions as well; warnings have their
        // own. A filtered entry does not reach the ring, so it is lost and not just hidden.
        Panel.togUDebugLogError!.IsOn = errorOn;
        Panel.togUDebugLogWarning!.IsOn = warningOn;
        foreach (LogType type in new[] { LogType.Log, LogType.Warning, LogType.Error, LogType.Assert, LogType.Exception })
            LogStream.Write(type, type.ToString().ToLowerInvariant(), "");
        Assert.Equal(kept.Select(k => "UDebug:" + k + "\n"), ConsoleWorld.Ring);
    }

    [Fact]
    public void TogglesShowATipForThreeSeconds()
    {
        Open();
        Tips tips = Panel.tips!;
        Panel.togUDebugLogError!.IsOn = false;
        Assert.True(tips.Owner.ActiveSelf);
        Assert.Equal("PalluxEngine.Debug.Log/Error已关闭", tips.text!.Text);
        Assert.Equal(tips.text.PreferredWidth, RectTransform.Of(tips.Owner).Size.X, 3);
        Panel.togUDebugLogError.IsOn = true;
        Assert.Equal("PalluxEngine.Debug.Log/Error已激活", tips.text.Text);
        // Counted from the first tips, these 40 frames, the tap's own frame and 6 more make 47, or
        // 2.94 s, just short of three seconds; the last 2 make 49 and pass it.
        ConsoleWorld.Frames(40);
        ConsoleWorld.TapOn(Panel.togUDebugLogWarning!.TargetGraphic!);
        Assert.Equal("PalluxEngine.Debug.Warning已关闭", tips.text.Text);
        ConsoleWorld.Frames(6);
        Assert.True(tips.Owner.ActiveSelf);
        // The earliest timer still running hides it, though the latest tip is only half a second old.
        ConsoleWorld.Frames(2);
        Assert.False(tips.Owner.ActiveSelf);
    }

    [Fact]
    public void FourTapsOpenTheListAtTheBottomAndTwoCloseIt()
    {
        ConsoleWorld.LogMany(100);
        Assert.False(Panel.PanelContent!.ActiveSelf);
        Assert.False(Panel._logInput!.Owner.ActiveSelf);

        Open();
        Assert.True(Panel.PanelContent.ActiveSelf);
        Assert.True(Panel._logInput.Owner.ActiveSelf);
        Assert.Equal(Enumerable.Range(76, 25).Select(i => "UDebug:m" + i + "\n"), _world.RowTexts());
        Assert.Equal(Enumerable.Range(1, 25).Select(i => i.ToString()), Panel._itemGrid!.Owner.Children.Select(r => r.Name));

        // Position 1 is the top of the list. The 25 rows take the oldest entries at once, without
        // a frame in between.
        Panel._ScrollRect!.VerticalNormalizedPosition = 1f;
        Assert.Equal(Enumerable.Range(1, 25).Select(i => "UDebug:m" + i + "\n"), _world.RowTexts());

        ConsoleWorld.Taps(2);
        Assert.False(Panel.ShowGUI);
        Assert.False(Panel.PanelContent.ActiveSelf);
    }

    [Fact]
    public void RowsAreCreatedUpTo25AndReused()
    {
        ConsoleWorld.LogMany(3);
        Open();
        Assert.Equal(3, Grid.Children.Count);
        SceneObject first = Grid.Children[0];

        ConsoleWorld.LogMany(240, "n");
        // New entries show from the next opening on.
        ConsoleWorld.Taps(2);
        Open();
        Assert.Equal(25, Grid.Children.Count);
        // The same object in first place shows that reopening with 243 entries kept the three old
        // rows and added 22.
        Assert.Same(first, Grid.Children[0]);
        Assert.Equal("UDebug:n240\n", _world.RowTexts()[^1]);
        Assert.Equal(25, Grid.Children.Count);
    }

    private SceneObject Grid => Panel._itemGrid!.Owner;

    [Fact]
    public void NothingOpensBeforeTheConsoleIsSwitchedOn()
    {
        // Undoes the switch-on made by ConsoleWorld's constructor.
        ScreenLogPanel.RemoveScreenLog();
        ConsoleWorld.LogMany(5);
        ConsoleWorld.Taps(4);
        ConsoleWorld.Frames(10);
        Assert.False(Panel.ShowGUI);
        // Entries are collected all the same.
        Assert.Equal(5, ConsoleWorld.Ring.Count);
    }

    [Fact]
    public void TappingARowCopiesItAndOpensTheDetailsAfterTheGesturePause()
    {
        ConsoleWorld.LogMany(30);
        Open();
        TextLabel row = Grid.Children[24].FindChild("Text")!.Get<TextLabel>()!;
        string text = row.Text;
        ConsoleWorld.TapOn(row);
        Assert.False(Panel.detailsPanel!.Owner.ActiveSelf);
        // The click is held back until the run of presses is given up, which takes more than 0.5
        // s: after 8 frames exactly 0.5 s have passed and the details stay shut, and the ninth
        // opens them.
        ConsoleWorld.Frames(8);
        Assert.False(Panel.detailsPanel.Owner.ActiveSelf);
        ConsoleWorld.Frames(1);

        Assert.True(Panel.detailsPanel.Owner.ActiveSelf);
        Assert.Equal(text, Panel.detailsPanel.text!.Text);
        Assert.Equal(text, AppInfo.Clipboard);

        // Two taps now close only the details.
        ConsoleWorld.Taps(2);
        Assert.False(Panel.detailsPanel.Owner.ActiveSelf);
        Assert.True(Panel.ShowGUI);
        ConsoleWorld.TapOn(Panel.btnClose!.Get<Image>()!);
        Assert.False(Panel.ShowGUI);
        Assert.False(Panel.PanelContent!.ActiveSelf);
    }

    [Fact]
    public void ACommandGoesToEveryHandlerAndHidesTheConsole()
    {
        var second = new List<string>();
        ScreenLogPanel.InitScreenLog(second.Add);
        Open();
        ConsoleWorld.TapOn(Panel._logInput!.TargetGraphic!);
        UserInput.Next.Type("help");
        ConsoleWorld.Frames(1);
        UserInput.Next.PressKey(Key.Enter);
        ConsoleWorld.Frames(1);

        Assert.Equal(["help"], _world.Commands);
        Assert.Equal(["help"], second);
        Assert.False(Panel.ShowGUI);
        Assert.Contains(_world.Log.Entries, e => e.Message.Contains("  [Warning]  input success => help</color>", StringComparison.Ordinal));

        // Empty input is still passed on as a command.
        Panel.OnInputEditEnd("");
        Assert.Equal(["help", ""], _world.Commands);
        // Removal drops the handlers, so "quit" reaches nobody, and it closes GameLogger.
        ScreenLogPanel.RemoveScreenLog();
        Panel.OnInputEditEnd("quit");
        Assert.Equal(["help", ""], _world.Commands);
        Assert.False(GameLogger.IsOpen);
    }

    [Fact]
    public void TheFilterNarrowsTheListAndCopyAllTakesWhatIsListed()
    {
        for (int i = 1; i <= 40; i++) LogStream.Log(i % 10 == 0 ? "Boom " + i : "tick " + i);
        Open();
        Assert.Equal(25, _world.RowTexts().Count);

        Panel._filterInput!.Text = "boom";
        // The filter ignores case and takes effect as soon as its text is set.
        Assert.Equal(["UDebug:Boom 10\n", "UDebug:Boom 20\n", "UDebug:Boom 30\n", "UDebug:Boom 40\n"], _world.RowTexts());
        ConsoleWorld.TapOn(Panel._btnCopyAll!.Get<Image>()!);
        // Each entry already ends in a newline and another one joins the entries, so a blank line
        // stands between them but none after the last.
        Assert.Equal("UDebug:Boom 10\n\nUDebug:Boom 20\n\nUDebug:Boom 30\n\nUDebug:Boom 40\n", AppInfo.Clipboard);
        Assert.Equal("已复制 4 条日志", Panel.tips!.text!.Text);

        Panel._filterInput.Text = "no such entry";
        Assert.Empty(_world.RowTexts());

        Panel._filterInput.Text = "";
        Assert.Equal(25, _world.RowTexts().Count);
    }
}
