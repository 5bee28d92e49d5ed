using PalluxEngine.Input;
using PalluxEngine.Timing;

namespace Halden.ScreenLog.Tests;

/// <summary>Gesture timing, frames 1/16 s apart so that every gap is exact.</summary>
public sealed class MouseClickHandleTests : IDisposable
{
    private readonly ConsoleWorld _world = new(switchOn: false);
    private readonly List<int> _multiClicks = [];
    private readonly List<(int Frame, string Text)> _itemClicks = [];

    public MouseClickHandleTests()
    {
        MouseClickHandle.Instance.Init(() => _multiClicks.Add(GameTime.FrameCount),
            text => _itemClicks.Add((GameTime.FrameCount, text)));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Runs frames up to <paramref name="last"/>, pressing in the listed frames; items are clicked after the frame's press.</summary>
    private void Run(int last, int[] presses, params (int Frame, string Text)[] items)
    {
        for (int frame = GameTime.FrameCount + 1; frame <= last; frame++)
        {
            if (Array.IndexOf(presses, frame) >= 0) UserInput.Next.PointerPressed = true;
            PlayerLoop.Step(ConsoleWorld.Dt);
            foreach ((int at, string text) in items)
                if (at == frame) MouseClickHandle.Instance.ClickItem(text);
            MouseClickHandle.Instance.Update();
        }
    }

    [Theory]
    // Hidden: four presses 5/16 s apart complete in the frame of the fourth.
    [InlineData(false, new[] { 2, 7, 12, 17 }, new[] { 17 })]
    // Hidden: a gap of 10/16 s gives the run up when the gap has passed, before the next press, which starts a new run.
    [InlineData(false, new[] { 2, 7, 17, 22, 27, 32 }, new[] { 32 })]
    // A gap of exactly the duration still counts; one frame more does not.
    [InlineData(false, new[] { 2, 10, 18, 26 }, new[] { 26 })]
    [InlineData(false, new[] { 2, 11, 20, 29 }, new int[0])]
    // Hidden: two presses are not enough; shown: they are.
    [InlineData(false, new[] { 2, 9 }, new int[0])]
    [InlineData(true, new[] { 2, 9 }, new[] { 9 })]
    // Shown: a completed run starts over.
    [InlineData(true, new[] { 2, 4, 6, 8, 10 }, new[] { 4, 8 })]
    public void MultiClickNeedsTheCountWithinTheGap(bool shown, int[] presses, int[] expected)
    {
        _world.Panel.ShowGUI = shown;
        Run(45, presses);
        Assert.Equal(expected, _multiClicks);
    }

    [Fact]
    public void AnItemClickIsReportedOnceTheRunIsGivenUp()
    {
        // Tap on a row in frame 16 (1.0 s): reported in the first frame more than 0.5 s later, 1.5625 s.
        Run(40, [16], (16, "row 3"));
        Assert.Equal([(25, "row 3")], _itemClicks);
        Assert.Empty(_multiClicks);
    }

    [Fact]
    public void OnlyTheLatestItemClickIsReportedPerGivenUpRun()
    {
        Run(40, [2, 4], (2, "first"), (4, "second"));
        Run(60, [50]);
        Assert.Equal([(13, "second"), (59, "first")], _itemClicks);
    }

    [Fact]
    public void ACompletedMultiClickSwallowsEarlierItemClicks()
    {
        _world.Panel.ShowGUI = true;
        Run(60, [16, 19], (17, "row"));
        Assert.Equal([19], _multiClicks);
        Assert.Empty(_itemClicks);
    }

    [Fact]
    public void InitReplacesEarlierSubscribers()
    {
        int replaced = 0;
        MouseClickHandle.Instance.Init(() => replaced++, _ => { });
        _world.Panel.ShowGUI = true;
        Run(10, [2, 4]);
        Assert.Equal(1, replaced);
        Assert.Empty(_multiClicks);
    }
}
