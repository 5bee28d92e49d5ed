/*
 * Tests tasks that run an IEnumerator step by step, driven by PlayerLoop.Step. StartTask runs the
 * body up to its first yield at once; what is yielded then decides when it resumes: null, a nested
 * enumerator, another task's handle or a wait object. Iterator helpers write to _trace, or to
 * Runner.Trace when started by name, often with the frame number, so the tests can compare both
 * order and timing. Tasks belong to the component that started them and end with it.
 */
using System.Collections;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Tasks;
using PalluxEngine.Timing;

namespace PalluxEngine.Tests;

public class FrameTaskTests : EngineTest
{
    private readonly List<string> _trace = [];

    private sealed class Runner : SceneComponent
    {
        public readonly List<string> Trace = [];

        public IEnumerator Ticker()
        {
            // Never ends by itself, so it stops only when its task is stopped.
            for (int i = 0; ; i++)
            {
                Trace.Add("tick" + i);
                yield return null;
            }
        }

        /// <summary>
        /// Private on purpose of the lookup: StartTask is given this name as a string and has to
        /// find it all the same.
        /// </summary>
        private IEnumerator Labelled(string label)
        {
            Trace.Add(label);
            yield return null;
            Trace.Add(label + " again");
        }
    }

    private Runner NewRunner(string name = "runner") => new SceneObject(name).Add<Runner>();

    private IEnumerator Steps(string name, int frames)
    {
        _trace.Add(name + " start");
        // With zero frames the body reaches its end without yielding, so the task finishes inside
        // StartTask.
        for (int i = 0; i < frames; i++) yield return null;
        _trace.Add(name + " end");
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNullResumesNextFrame()
    {
        var task = NewRunner().StartTask(Steps("a", 2));
        Assert.Equal(["a start"], _trace);
        // Two yields need two steps: the first step only moves from one yield to the next, the
        // second reaches the end.
        PlayerLoop.Step(0.1f);
        Assert.False(task.IsDone);
        PlayerLoop.Step(0.1f);
        Assert.Equal(["a start", "a end"], _trace);
        Assert.Equal(FrameTaskState.Completed, task.State);
    }

    private IEnumerator Outer()
    {
        _trace.Add("outer start");
        yield return Steps("inner", 1);
        _trace.Add("outer after inner@" + GameTime.FrameCount);
        yield return Steps("second", 0);
        _trace.Add("outer end@" + GameTime.FrameCount);
    }

    [Fact]
    public void AYieldedEnumeratorRunsNestedAndTheOuterResumesWhenItEnds()
    {
        var task = NewRunner().StartTask(Outer());
        Assert.Equal(["outer start", "inner start"], _trace);
        PlayerLoop.Step(0.1f);
        // Nesting costs no extra frame: when inner ends in frame 1 the outer goes on in that same
        // frame, and since second never yields, it ends there too.
        Assert.Equal(["outer start", "inner start", "inner end", "outer after inner@1", "second start", "second end", "outer end@1"], _trace);
        Assert.True(task.IsDone);
    }

    private IEnumerator WaitFor(FrameTask other, string name)
    {
        yield return other;
        _trace.Add(name + " resumed@" + GameTime.FrameCount);
    }

    [Fact]
    public void AYieldedHandleResumesItsWaitersWhenItEnds()
    {
        var runner = NewRunner();
        var worker = runner.StartTask(Steps("work", 3));
        NewRunner("other").StartTask(WaitFor(worker, "w1"));
        runner.StartTask(WaitFor(worker, "w2"));

        // The worker yields three times and so ends in frame 3. Both waiters resume in that frame,
        // in the order in which they began to wait, even though they belong to different
        // components.
        PlayerLoop.Step(0.1f, 2);
        Assert.DoesNotContain(_trace, s => s.Contains("resumed"));
        PlayerLoop.Step(0.1f);
        Assert.Equal(["work start", "work end", "w1 resumed@3", "w2 resumed@3"], _trace);
    }

    private IEnumerator Thrower(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
        // With zero frames this is thrown during StartTask, which must not pass it on to the
        // caller.
        throw new FormatException("bad step");
    }

    private IEnumerator Middle(int frames)
    {
        yield return Thrower(frames);
        _trace.Add("middle continued");
    }

    private IEnumerator Top(int frames)
    {
        yield return Middle(frames);
        _trace.Add("top continued");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AnErrorEndsTheTaskAndEveryTaskWaitingOnItAndIsLoggedOnce(int framesBeforeError)
    {
        var runner = NewRunner();
        // The error climbs from Thrower through Middle to Top, and then to the bystander waiting
        // on the handle. With 0 frames top has failed before the bystander starts; with 2 it fails
        // while being waited on.
        var top = runner.StartTask(Top(framesBeforeError));
        var bystander = NewRunner("other").StartTask(WaitFor(top, "bystander"));
        var unrelated = runner.StartTask(Steps("unrelated", 5));

        PlayerLoop.Step(0.1f, 4);

        Assert.Equal(FrameTaskState.Failed, top.State);
        Assert.Equal(FrameTaskState.Failed, bystander.State);
        Assert.IsType<FormatException>(top.Error);
        // Waiters receive the same exception object, which is logged once and not again for each
        // task it ends.
        Assert.Same(top.Error, bystander.Error);
        Assert.DoesNotContain(_trace, s => s.Contains("continued") || s.Contains("resumed"));
        // Five yields are not used up after four steps, so this task must still be running,
        // untouched by the failure on the same component.
        Assert.False(unrelated.IsDone);
        var entry = Assert.Single(Log.Of(LogType.Exception));
        Assert.Equal("FormatException: bad step", entry.Message);
        Assert.Contains(nameof(Thrower), entry.StackTrace);
    }

    [Fact]
    public void WaitingOnATaskThatAlreadyFailedFailsAtOnce()
    {
        var runner = NewRunner();
        var failed = runner.StartTask(Thrower(0));
        var late = runner.StartTask(WaitFor(failed, "late"));
        Assert.Equal(FrameTaskState.Failed, late.State);
        // The late waiter fails in its first step and adds no second log entry.
        Assert.Single(Log.Of(LogType.Exception));
    }

    private IEnumerator Timed(object wait, string name)
    {
        yield return wait;
        _trace.Add(name + "@" + GameTime.FrameCount);
    }

    [Fact]
    public void ScaledWaitsCountGameTimeAndStallAtTimeScaleZero()
    {
        var runner = NewRunner();
        runner.StartTask(Timed(new WaitSeconds(1f), "scaled"));
        runner.StartTask(Timed(new WaitRealSeconds(1f), "real"));

        // Three steps bring both clocks to 0.75 s. At scale zero the real wait reaches 1 s in
        // frame 4, while game time stands still through frame 7; the scaled wait gets its last
        // 0.25 s in frame 8.
        PlayerLoop.Step(0.25f, 3);
        GameTime.TimeScale = 0f;
        PlayerLoop.Step(0.25f, 4);
        Assert.Equal(["real@4"], _trace);
        Assert.Equal(0.75f, GameTime.Time);

        GameTime.TimeScale = 1f;
        PlayerLoop.Step(0.25f);
        Assert.Equal(["real@4", "scaled@8"], _trace);
    }

    [Fact]
    public void AWaitOfZeroSecondsStillYieldsOneFrame()
    {
        NewRunner().StartTask(Timed(new WaitSeconds(0f), "zero"));
        // The wait is already over when yielded, yet the task must not run on inside StartTask.
        Assert.Empty(_trace);
        PlayerLoop.Step(0.1f);
        Assert.Equal(["zero@1"], _trace);
    }

    private sealed class LateNoter : SceneComponent
    {
        public List<string>? Trace;
        public override void OnLateFrame() => Trace?.Add("late@" + Timing.GameTime.FrameCount);
    }

    private IEnumerator EndOfFrames()
    {
        yield return WaitEndOfFrame.Instance;
        _trace.Add("eof@" + GameTime.FrameCount);
        yield return WaitEndOfFrame.Instance;
        _trace.Add("eof@" + GameTime.FrameCount);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterLateFrameCallsOncePerFrame()
    {
        new SceneObject("late").Add<LateNoter>().Trace = _trace;
        NewRunner().StartTask(EndOfFrames());
        PlayerLoop.Step(0.1f, 2);
        // The second wait is yielded at the end of frame 1 and must not be met by that same end of
        // frame, or both entries would carry the number 1.
        Assert.Equal(["late@1", "eof@1", "late@2", "eof@2"], _trace);
    }

    [Fact]
    public void CustomWaitsResumeInTheFrameAfterTheyComplete()
    {
        bool open = false;
        NewRunner().StartTask(Timed(new WaitUntil(() => open), "until"));
        PlayerLoop.Step(0.1f, 2);
        // Set between steps, so the condition is first found true in frame 3, and the task resumes
        // in that frame.
        open = true;
        PlayerLoop.Step(0.1f);
        Assert.Equal(["until@3"], _trace);
    }

    [Fact]
    public void TasksStartedByNameStopByNameAndTakeAnArgument()
    {
        var runner = NewRunner();
        runner.StartTask(nameof(Runner.Ticker));
        runner.StartTask(nameof(Runner.Ticker));
        var labelled = runner.StartTask("Labelled", "hello");
        Assert.NotNull(labelled);
        PlayerLoop.Step(0.1f);

        // One call by name stops both tasks started under it; the labelled task is not affected.
        runner.StopTask(nameof(Runner.Ticker));
        PlayerLoop.Step(0.1f, 2);
        Assert.Equal(["tick0", "tick0", "hello", "tick1", "tick1", "hello again"], runner.Trace);
    }

    [Fact]
    public void StartingAnUnknownMethodLogsAnErrorAndReturnsNull()
    {
        // An unknown name is reported through the log and a null result, not by an exception.
        Assert.Null(NewRunner().StartTask("Missing"));
        Assert.Contains("Missing", Assert.Single(Log.Of(LogType.Error)).Message);
    }

    [Fact]
    public void StoppingOneTaskOrAllOfThem()
    {
        var runner = NewRunner();
        var a = runner.StartTask(Steps("a", 5));
        var b = runner.StartTask(Steps("b", 5));
        var routine = Steps("c", 5);
        runner.StartTask(routine);

        runner.StopTask(a);
        // A task can also be stopped by the enumerator it was started with; it has to be the same
        // instance, as a new call to Steps would make another one.
        runner.StopTask(routine);
        Assert.Equal(FrameTaskState.Stopped, a.State);
        Assert.False(b.IsDone);
        runner.StopAllTasks();
        // Six steps are more than the five yields need, so a task left running would have written
        // its "end" entry.
        PlayerLoop.Step(0.1f, 6);
        Assert.Equal(["a start", "b start", "c start"], _trace);
    }

    [Fact]
    public void StoppingATaskStopsItsNestedEnumeratorAndItsWaitersResumeNextFrame()
    {
        var runner = NewRunner();
        var outer = runner.StartTask(Middle(10));
        var waiter = NewRunner("other").StartTask(WaitFor(outer, "waiter"));
        PlayerLoop.Step(0.1f);

        runner.StopTask(outer);
        // Runs well past the ten frames after which Thrower would throw, so the empty log proves
        // that the nested enumerator was stopped as well.
        PlayerLoop.Step(0.1f, 15);

        // A stopped task does not fail its waiters: they carry on, but only in the next frame,
        // here frame 2.
        Assert.Equal(["waiter resumed@2"], _trace);
        Assert.Empty(Log.Traced);
        Assert.True(waiter.IsDone);
    }

    [Fact]
    public void ADestroyedComponentStopsItsTasksButDisabledOrInactiveOnesKeepRunning()
    {
        var doomed = NewRunner("doomed");
        var paused = NewRunner("inactive");
        doomed.StartTask(nameof(Runner.Ticker));
        paused.StartTask(nameof(Runner.Ticker));
        paused.Owner.Activate(false);

        World.Destroy(doomed.Owner);
        PlayerLoop.Step(0.1f, 3);

        // Destroy waits for the end of the frame, so the doomed task still ticks in frame 1 and
        // then stops. The inactive one ticks in each of the three frames.
        Assert.Equal(["tick0", "tick1"], doomed.Trace);
        Assert.Equal(["tick0", "tick1", "tick2", "tick3"], paused.Trace);
        Assert.Throws<InvalidOperationException>(() => doomed.StartTask(Steps("x", 1)));
    }

    private IEnumerator StopsItself(Runner runner)
    {
        _trace.Add("before");
        // Stopping does not interrupt the running step: the body continues to its next yield and
        // is not resumed from there.
        runner.StopAllTasks();
        yield return null;
        _trace.Add("after");
    }

    [Fact]
    public void ATaskThatStopsItselfEndsAtThatStep()
    {
        var runner = NewRunner();
        var task = runner.StartTask(StopsItself(runner));
        PlayerLoop.Step(0.1f, 2);
        Assert.Equal(["before"], _trace);
        Assert.Equal(FrameTaskState.Stopped, task.State);
    }
}
