namespace PalluxEngine.Timing;

/// <summary>
/// Frame time of the ambient world. Scaled time advances by delta × <see cref="TimeScale"/> per frame;
/// unscaled time by the frame's real delta. All values change only inside <see cref="PlayerLoop.Step(float)"/>.
/// </summary>
public static class GameTime
{
    /// <summary>Scaled seconds since the world started.</summary>
    public static float Time => (float)Engine.State.Clock.Time;

    public static double TimeAsDouble => Engine.State.Clock.Time;

    /// <summary>Real seconds since the world started, ignoring the time scale.</summary>
    public static float UnscaledTime => (float)Engine.State.Clock.UnscaledTime;

    public static double UnscaledTimeAsDouble => Engine.State.Clock.UnscaledTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => Engine.State.Clock.DeltaTime;

    public static float UnscaledDeltaTime => Engine.State.Clock.UnscaledDeltaTime;

    /// <summary>Factor from real to game time; 0 stops scaled time. Takes effect from the next frame.</summary>
    public static float TimeScale
    {
        get => Engine.State.Clock.TimeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
            Engine.State.Clock.TimeScale = value;
        }
    }

    /// <summary>Number of frames stepped so far; 1 during the first frame.</summary>
    public static int FrameCount => Engine.State.Clock.FrameCount;
}
