namespace PalluxEngine.Timing;

/// <summary>
/// The passes a frame runs, one per <see cref="FramePhase"/>, registered by the layers that own them, and the
/// phase the frame is in now.
/// </summary>
internal sealed class FrameLoop
{
    private readonly Action?[] _passes = new Action?[(int)FramePhase.Destroy + 1];

    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Adds <paramref name="pass"/> to the phase, after the passes it already has.</summary>
    public void Register(FramePhase phase, Action pass)
    {
        if (phase == FramePhase.Idle) throw new ArgumentOutOfRangeException(nameof(phase), phase, "Idle runs no pass.");
        _passes[(int)phase] += pass;
    }

    /// <summary>Runs every phase's passes in order; the phase reads <see cref="FramePhase.Idle"/> again afterwards, also when a pass throws.</summary>
    public void RunFrame()
    {
        try
        {
            for (int phase = (int)FramePhase.FirstFrame; phase < _passes.Length; phase++)
            {
                Phase = (FramePhase)phase;
                _passes[phase]?.Invoke();
            }
        }
        finally
        {
            Phase = FramePhase.Idle;
        }
    }
}
