/*
 * Checks how PlayerLoop drives frames, both stepped by hand and through its two drivers, Run on
 * real time and RunFixed on a constant step. The drivers ask an IFrameHost before each frame
 * whether to go on and tell it when the frame has ended, so the small hosts here count or time
 * those calls. GameTime keeps accumulating within a test, so later assertions include the frames
 * of earlier runs.
 */
using System.Collections;
using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace PalluxEngine.Tests;

public class PlayerLoopTests : EngineTest
{
    private sealed class Idle : SceneComponent
    {
        public int Frames;
        public override void OnFrame() => Frames++;
        public override void OnLateFrame() => Frames++;

        public IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        for (int i = 0; i < 200; i++)
        {
            var idle = new SceneObject("o" + i).Add<Idle>();
            // Every fourth object also runs an endless task, 50 of the 200, so resuming tasks is
            // part of the measured frame.
            if (i % 4 == 0) idle.StartTask(idle.Forever());
        }
        // Warm-up frames take the first-frame calls and other one-time allocations out of the
        // measurement.
        PlayerLoop.Step(0.016f, 3);

        // The counter covers the current thread only, which is the one that runs Step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayerLoop.Step(0.016f, 100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class Counter : IFrameHost
    {
        public int Begun;
        public int Ended;

        /// <summary>
        /// Allows three frames and refuses the fourth, so Begun ends at 4 and Ended at 3.
        /// </summary>
        public bool BeginFrame() => ++Begun <= 3;
        public void EndFrame() => Ended++;
    }

    [Fact]
    public void TheRealTimeDriverStepsUntilTheHostStopsOrAQuitIsRequested()
    {
        var host = new Counter();
        PlayerLoop.Run(host, targetFrameRate: 0f);
        Assert.Equal(3, GameTime.FrameCount);
        Assert.Equal(3, host.Ended);
        Assert.InRange(GameTime.UnscaledTime, 0f, 1f);

        // With a quit already requested, Run must return without a single frame, leaving the count
        // at 3.
        App.AppInfo.Quit();
        PlayerLoop.Run(new Counter(), targetFrameRate: 0f);
        Assert.Equal(3, GameTime.FrameCount);
    }

    /// <summary>Each frame takes 50 ms of real time, longer than its game step.</summary>
    private sealed class SlowHost(int frames) : IFrameHost
    {
        public List<float> Deltas { get; } = [];

        public bool BeginFrame() => Deltas.Count < frames;

        public void EndFrame()
        {
            Deltas.Add(GameTime.DeltaTime);
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void TheFixedStepDriverAdvancesGameTimeByItsStepWhateverTheClockSays()
    {
        var slow = new SlowHost(3);
        PlayerLoop.RunFixed(slow, 1f / 60f);
        Assert.Equal([1f / 60f, 1f / 60f, 1f / 60f], slow.Deltas);
        // Three steps of 1/60 s make 0.05 s of game time, although the host slept for about 0.15
        // s.
        Assert.Equal(3f / 60f, GameTime.UnscaledTime, 1e-6f);

        var counter = new Counter();
        PlayerLoop.RunFixed(counter, 0.5f);
        // Three more frames of 0.5 s bring the count to 6 and the time to 1.55 s.
        Assert.Equal((6, 3), (GameTime.FrameCount, counter.Ended));
        Assert.Equal(3f / 60f + 1.5f, GameTime.Time, 1e-5f);

        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerLoop.RunFixed(new Counter(), 0f));
        App.AppInfo.Quit();
        PlayerLoop.RunFixed(new Counter(), 1f / 60f);
        Assert.Equal(6, GameTime.FrameCount);
    }
}
