namespace Halden.Tools.ShotSim;

/// <summary>An arithmetic error raised inside the physics during a numbered call (its shots or its step).</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(int call, Exception inner)
        : base($"arithmetic error in call {call}: {inner.GetType().Name}: {inner.Message}", inner) => Call = call;

    public int Call { get; }
}
