using System.Collections;
using Halden.Core.ToolKit;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Tasks;
using PalluxEngine.Timing;

namespace Halden.Core.Tests;

public sealed class AsyncKitTests : EngineWorld
{

    /// <summary>
    /// Looked up on each use, so that it finds the current runner even after an earlier one was
    /// destroyed. It fails with a null reference when no AsyncKit call has created a runner yet.
    /// </summary>
    private static AsyncKitBehaviour Runner => World.FindObject("AsyncKit")!.Get<AsyncKitBehaviour>()!;

    /// <summary>
    /// Columns are frame time, delay, repeat count, frames to step, frames on which the action
    /// runs, and the frame after which its key is gone (0 for never). Time beyond the delay carries
    /// over: at 0.75 per frame and delay 1 the sums are 0.75, 1.5 (run, 0.5 left), 1.25 (run, 0.25
    /// left), 1.0 (run), 0.75, 1.5 (run), which gives frames 2, 3, 4 and 6. A frame runs the action
    /// at most once, even when it spans several delays. Repeat -1 goes on without end, 0 leaves on
    /// the first frame without running, and -2 stays scheduled without running.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 1, 5, new[] { 4 }, 4)]
    [InlineData(0.75f, 1f, -1, 6, new[] { 2, 3, 4, 6 }, 0)]
    [InlineData(0.25f, 1f, 3, 13, new[] { 4, 8, 12 }, 12)]
    [InlineData(0.1f, 0f, -1, 4, new[] { 1, 2, 3, 4 }, 0)]
    [InlineData(0.5f, 0.1f, 2, 3, new[] { 1, 2 }, 2)]
    [InlineData(0.5f, 1f, 0, 3, new int[0], 1)]
    [InlineData(0.5f, 0.5f, -2, 3, new int[0], 0)]
    public void DelayedActionRunsOnItsScheduleAndLeavesWhenComplete(
        float delta, float delay, int repeat, int frames, int[] runFrames, int removedAfterFrame)
    {
        var ran = new List<int>();
        AsyncKit.StartAction("a", () => ran.Add(GameTime.FrameCount), delay, repeat);
        // Scheduling alone runs nothing, not even with a delay of 0; the first chance is the next
        // frame.
        Assert.Empty(ran);

        for (int frame = 1; frame <= frames; frame++)
        {
            PlayerLoop.Step(delta);
            // The key is already gone at the end of the frame with the last run, hence the strict
            // comparison.
            bool expectScheduled = removedAfterFrame == 0 || frame < removedAfterFrame;
            Assert.True(expectScheduled == Runner.ActionKeys.Contains("a"), $"frame {frame}");
        }
        Assert.Equal(runFrames, ran);
    }

    [Fact]
    public void DelayedActionsAdvanceWithScaledTime()
    {
        int runs = 0;
        AsyncKit.StartAction("scaled", () => runs++, 1f, -1);
        GameTime.TimeScale = 0f;
        // Ten frames at scale 0 add no time. At scale 0.5 each step then adds 0.25, so three steps
        // reach 0.75 and the fourth reaches the delay of 1.
        PlayerLoop.Step(0.5f, 10);
        Assert.Equal(0, runs);

        GameTime.TimeScale = 0.5f;
        PlayerLoop.Step(0.5f, 3);
        Assert.Equal(0, runs);
        PlayerLoop.Step(0.5f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RestartingAKeyReplacesTheActionAndItsTiming()
    {
        var ran = new List<string>();
        AsyncKit.StartAction("k", () => ran.Add("first"), 1f, -1);
        PlayerLoop.Step(0.5f);
        // The new action starts counting from zero. Had the 0.5 already waited been kept, the next
        // step would have reached the delay and run it one frame early.
        AsyncKit.StartAction("k", () => ran.Add("second"), 1f, -1);
        PlayerLoop.Step(0.5f);
        Assert.Empty(ran);
        PlayerLoop.Step(0.5f);
        Assert.Equal(["second"], ran);
        Assert.Single(Runner.ActionKeys);
    }

    [Fact]
    public void UpdateActionRunsEveryFrameAndIsReplacedByKeyOnly()
    {
        var ran = new List<string>();
        // Delayed and update actions live in separate tables, so the same key can be in both.
        // Restarting the update action replaces only its own entry.
        AsyncKit.StartAction("k", () => ran.Add("delayed"), 0.25f, -1);
        // The 100 does not hold the action back: it runs on each of the following frames.
        AsyncKit.StartUpdateAction("k", () => ran.Add("first"), 100f);
        PlayerLoop.Step(0.25f);
        AsyncKit.StartUpdateAction("k", () => ran.Add("second"), 100f);
        PlayerLoop.Step(0.25f);

        Assert.Equal(["delayed", "first", "delayed", "second"], ran);
        Assert.Single(Runner.UpdateActionKeys);

        AsyncKit.StopUpdateAction("k");
        AsyncKit.StopUpdateAction("never scheduled");
        PlayerLoop.Step(0.25f);
        Assert.Equal(["delayed", "first", "delayed", "second", "delayed"], ran);
    }

    [Fact]
    public void ThrowingUpdateActionSkipsLowerPositionsForThatFrameOnly()
    {
        var ran = new List<string>();
        int frame = 0;
        AsyncKit.StartUpdateAction("low", () => ran.Add("low"), 0f);
        AsyncKit.StartUpdateAction("fails", () =>
        {
            ran.Add("fails");
            if (frame == 1) throw new InvalidOperationException("boom");
        }, 0f);
        AsyncKit.StartUpdateAction("high", () => ran.Add("high"), 0f);
        AsyncKit.StartAction("done", null, 0f, 1);

        frame = 1;
        PlayerLoop.Step(0.1f);
        Assert.Equal(["high", "fails"], ran);
        // The failure was dropped silently and the clean-up still ran.
        Assert.Empty(Log.Entries);
        Assert.DoesNotContain("done", Runner.ActionKeys);

        ran.Clear();
        frame = 2;
        PlayerLoop.Step(0.1f);
        Assert.Equal(["high", "fails", "low"], ran);
    }

    [Fact]
    public void ThrowingDelayedActionReachesTheEngineAndKeepsItsRun()
    {
        int attempts = 0;
        int updates = 0;
        AsyncKit.StartAction("later", () => { }, 0f, 1);
        AsyncKit.StartAction("fails", () =>
        {
            if (++attempts == 1) throw new InvalidOperationException("delayed boom");
        }, 0f, 2);
        AsyncKit.StartUpdateAction("u", () => updates++, 0f);

        PlayerLoop.Step(0.1f);
        var (message, type) = Assert.Single(Log.Entries);
        Assert.Equal(LogType.Exception, type);
        Assert.Contains("delayed boom", message);
        Assert.Equal(0, updates);
        // "later" is below "fails" and was not reached; it runs and leaves next frame.
        Assert.Equal(["later", "fails"], Runner.ActionKeys);

        PlayerLoop.Step(0.1f);
        Assert.Equal(["fails"], Runner.ActionKeys);
        PlayerLoop.Step(0.1f);
        Assert.Equal(3, attempts);
        Assert.Equal(2, updates);
        Assert.Empty(Runner.ActionKeys);
    }

    [Fact]
    public void ActionsMayStopKeysDuringThePass()
    {
        var ran = new List<string>();
        AsyncKit.StartAction("a", () => ran.Add("a"), 0f, -1);
        AsyncKit.StartAction("self", () => { ran.Add("self"); AsyncKit.StopAction("self"); }, 0f, -1);
        AsyncKit.StartAction("c", () => ran.Add("c"), 0f, -1);
        PlayerLoop.Step(0.1f);
        Assert.Equal(["c", "self", "a"], ran);

        ran.Clear();
        PlayerLoop.Step(0.1f);
        Assert.Equal(["c", "a"], ran);

        // Emptying both tables from the top position leaves nothing for the rest of either pass.
        ran.Clear();
        AsyncKit.StartUpdateAction("u", () => ran.Add("u"), 0f);
        AsyncKit.StartAction("z", () => { ran.Add("z"); AsyncKit.StopAllAction(); }, 0f, -1);
        PlayerLoop.Step(0.1f);
        Assert.Equal(["z"], ran);
        Assert.Empty(Runner.ActionKeys);
        Assert.Empty(Runner.UpdateActionKeys);
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// Endless on purpose: it records the frame number and waits one frame, so only a stop from
    /// outside can end it.
    /// </summary>
    private static IEnumerator CountFrames(List<int> frames)
    {
        while (true)
        {
            frames.Add(GameTime.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void FrameTasksRunOnTheRunnerAndSurviveStopAllAction()
    {
        var frames = new List<int>();
        var routine = CountFrames(frames);
        FrameTask task = AsyncKit.StartFrameTask(routine);
        Assert.Same(Runner, task.Owner);

        AsyncKit.StartAction("a", () => { }, 1f, -1);
        AsyncKit.StopAllAction();
        PlayerLoop.Step(0.1f, 2);
        // Frame 0 is recorded inside StartFrameTask, which runs the routine up to its first yield
        // before any step. Stopping all actions left the task running for frames 1 and 2.
        Assert.Equal([0, 1, 2], frames);

        AsyncKit.StopFrameTask(routine);
        PlayerLoop.Step(0.1f);
        Assert.Equal(FrameTaskState.Stopped, task.State);

        var other = AsyncKit.StartFrameTask(CountFrames([]));
        var third = AsyncKit.StartFrameTask(CountFrames([]));
        // A task can be stopped through the handle returned at its start as well as through its
        // routine, as above.
        AsyncKit.StopFrameTask(other);
        Assert.Equal(FrameTaskState.Stopped, other.State);
        AsyncKit.StopAllFrameTasks();
        Assert.Equal(FrameTaskState.Stopped, third.State);
    }

    [Fact]
    public void ByNameFormsAreForwardedAndFindNothingOnTheRunner()
    {
        Assert.Null(AsyncKit.StartFrameTask("CountFrames"));
        AsyncKit.StopFrameTask("CountFrames");

        var (message, type) = Assert.Single(Log.Entries);
        Assert.Equal(LogType.Error, type);
        Assert.Contains("CountFrames", message);
    }

    [Fact]
    public void FirstCallCreatesOnePersistentRunnerAndALostRunnerIsReplacedEmpty()
    {
        Assert.Null(World.FindObject("AsyncKit"));
        // Even a stop with nothing to stop creates the runner.
        AsyncKit.StopAction("nothing");
        var owner = Assert.Single(World.Roots);
        Assert.Equal("AsyncKit", owner.Name);
        Assert.True(owner.KeepsAcrossLoads);

        int runs = 0;
        AsyncKit.StartUpdateAction("u", () => runs++, 0f);
        // The runner object is kept across loads, so its scheduled action still runs in the next
        // scene and no second runner appears.
        World.LoadScene("Next");
        PlayerLoop.Step(0.1f);
        Assert.Equal(1, runs);
        Assert.Single(World.Roots);

        World.DestroyNow(owner);
        // With the old runner destroyed, this call creates a new one. Actions were held by the old
        // runner and are lost with it, so the count stays at 1.
        AsyncKit.StopAction("nothing");
        Assert.NotSame(owner, World.FindObject("AsyncKit"));
        PlayerLoop.Step(0.1f);
        Assert.Equal(1, runs);
        Assert.Empty(Runner.UpdateActionKeys);
    }
}
