namespace PalluxEngine.Tasks;

/// <summary>
/// Yield to resume at the end of the current frame, after every late-frame call (at the end of the next frame
/// when yielded between frames or from an end-of-frame step).
/// </summary>
public sealed class WaitEndOfFrame
{
    /// <summary>Carries no state, so one instance serves every task.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}
