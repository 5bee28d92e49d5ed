using System.Diagnostics;
using PalluxEngine.App;

namespace PalluxEngine.Timing;

/// <summary>
/// Drives the ambient world. One <see cref="Step(float)"/> is one frame:
/// time advances; the input fed for this frame becomes current; then the passes of each <see cref="FramePhase"/>
/// in order, as the layers above registered them (first-frame calls, frame calls, frame tasks, late-frame calls,
/// canvas layout, end-of-frame tasks, deferred destroys).
/// Tests call <see cref="Step(float)"/> with the delta they want; the desktop program uses <see cref="Run"/>, or
/// <see cref="RunFixed"/> where no one needs the frames to keep pace with the clock.
/// </summary>
public static class PlayerLoop
{
    /// <summary>Longest delta one real-time frame may report, so a stall does not become a jump.</summary>
    public const float MaxRealDelta = 1f / 3f;

    public static void Step(float deltaSeconds)
    {
        if (!(deltaSeconds >= 0f) || float.IsInfinity(deltaSeconds))
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "Frame delta must be finite and not negative.");
        EngineState state = Engine.State;
        if (state.Loop.Phase != FramePhase.Idle) throw new InvalidOperationException("PlayerLoop.Step is not re-entrant.");
        state.Clock.Advance(deltaSeconds);
        state.Input.BeginFrame();
        state.Loop.RunFrame();
    }

    /// <summary>Steps <paramref name="frames"/> frames of equal delta.</summary>
    public static void Step(float deltaSeconds, int frames)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>
    /// Runs frames in real time until the host says stop or a quit is requested, measuring each delta with a
    /// stopwatch and sleeping off what is left of the frame budget when <paramref name="targetFrameRate"/> > 0.
    /// </summary>
    public static void Run(IFrameHost host, float targetFrameRate = 60f)
    {
        ArgumentNullException.ThrowIfNull(host);
        double budget = targetFrameRate > 0f ? 1.0 / targetFrameRate : 0.0;
        var clock = Stopwatch.StartNew();
        double last = 0.0;
        while (!AppInfo.IsQuitRequested && host.BeginFrame())
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, MaxRealDelta);
            last = now;
            Step(dt);
            host.EndFrame();
            double spare = budget - (clock.Elapsed.TotalSeconds - now);
            if (spare > 0.001) Thread.Sleep(TimeSpan.FromSeconds(spare));
        }
    }

    /// <summary>
    /// Runs frames one after another, as fast as the host makes them, until the host says stop or a quit is
    /// requested; every frame advances time by <paramref name="stepSeconds"/>, whatever the clock says.
    /// </summary>
    public static void RunFixed(IFrameHost host, float stepSeconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!(stepSeconds > 0f) || float.IsInfinity(stepSeconds))
            throw new ArgumentOutOfRangeException(nameof(stepSeconds), stepSeconds, "Frame step must be finite and positive.");
        while (!AppInfo.IsQuitRequested && host.BeginFrame())
        {
            Step(stepSeconds);
            host.EndFrame();
        }
    }
}
