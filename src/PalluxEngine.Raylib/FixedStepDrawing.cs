namespace PalluxEngine.Raylib;

/// <summary>
/// Which unpaced frames a fixed-step window draws: the first, the last, and one whenever
/// <paramref name="interval"/> seconds have passed since the last drawing ended. Counting from the end means
/// that however slow drawing is (a busy machine's software GL), the frames between drawings keep their share of
/// the time.
/// </summary>
internal sealed class FixedStepDrawing(double interval)
{
    private double _lastEnded = double.NegativeInfinity;

    /// <summary>Whether the frame ending at <paramref name="now"/> (seconds on any one clock) is drawn.</summary>
    public bool IsDue(double now, bool last) => last || now - _lastEnded >= interval;

    /// <summary>A drawing ended at <paramref name="now"/>.</summary>
    public void Drew(double now) => _lastEnded = now;
}
