namespace PalluxEngine.Tasks;

/// <summary>Yield to resume once this many seconds of scaled game time have passed (stalls at time scale 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
