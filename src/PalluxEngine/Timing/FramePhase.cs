namespace PalluxEngine.Timing;

/// <summary>The passes of one frame, in the order <see cref="PlayerLoop.Step(float)"/> runs them.</summary>
internal enum FramePhase
{
    Idle,
    FirstFrame,
    Frame,
    Tasks,
    LateFrame,
    Layout,
    EndOfFrame,
    Destroy,
}
