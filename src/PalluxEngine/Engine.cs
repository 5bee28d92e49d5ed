namespace PalluxEngine;

/// <summary>
/// Holder of the one ambient engine state: scene graph, clock, input, application facts, resources and
/// log listeners. <see cref="Reset"/> replaces it whole, which is how tests start from a fresh world.
/// </summary>
public static class Engine
{
    private static EngineState s_state = new();

    internal static EngineState State => Volatile.Read(ref s_state);

    /// <summary>
    /// Destroys every scene object of the current world (their destroy calls run, and references held elsewhere
    /// read as gone), then drops every task, listener and setting and starts over with defaults.
    /// </summary>
    public static void Reset()
    {
        State.Scene.TeardownAll();
        Volatile.Write(ref s_state, new EngineState());
    }
}
