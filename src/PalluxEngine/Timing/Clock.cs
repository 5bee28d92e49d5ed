/*
 * Keeps the running times GameTime reports; PlayerLoop.Step advances them once per frame, before
 * the frame calls.
 */
namespace PalluxEngine.Timing;

internal sealed class Clock
{
    public double Time;
    public double UnscaledTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public int FrameCount;

    public void Advance(float dt)
    {
        FrameCount++;
        UnscaledDeltaTime = dt;
        // At TimeScale 0.5, a dt of 0.02 adds 0.01 to Time but 0.02 to UnscaledTime.
        DeltaTime = dt * TimeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
    }
}
