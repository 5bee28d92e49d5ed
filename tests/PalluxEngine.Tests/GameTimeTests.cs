/*
 * Checks the clock that PlayerLoop.Step drives: the step length goes into unscaled time as is and
 * into scaled time multiplied by TimeScale. The clock is ambient state, so Engine.Reset must
 * restore its counters and its scale.
 */
using PalluxEngine.Timing;

namespace PalluxEngine.Tests;

public class GameTimeTests : EngineTest
{
    [Fact]
    public void ScaledAndUnscaledTimeAdvancePerFrame()
    {
        Assert.Equal(0, GameTime.FrameCount);
        PlayerLoop.Step(0.5f);
        GameTime.TimeScale = 2f;
        PlayerLoop.Step(0.25f);

        Assert.Equal(2, GameTime.FrameCount);
        // The new scale applies only to later steps: 0.5 * 1 + 0.25 * 2 = 1.0.
        Assert.Equal(1.0f, GameTime.Time);
        Assert.Equal(0.75f, GameTime.UnscaledTime);
        Assert.Equal(0.5f, GameTime.DeltaTime);
        Assert.Equal(0.25f, GameTime.UnscaledDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameTime.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameTime.TimeScale = float.NaN);
    }

    [Fact]
    public void ResetStartsAFreshClock()
    {
        PlayerLoop.Step(1f);
        GameTime.TimeScale = 0.5f;
        Engine.Reset();
        Assert.Equal(0, GameTime.FrameCount);
        Assert.Equal(0f, GameTime.Time);
        Assert.Equal(1f, GameTime.TimeScale);
    }
}
