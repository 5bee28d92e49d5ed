namespace PalluxEngine.Scene;

/// <summary>Where the player loop is inside a frame; orders the end-of-frame waits.</summary>
internal enum FramePhase
{
    Idle,
    FirstFrame,
    Frame,
    Tasks,
    LateFrame,
    CanvasUpdate,
    EndOfFrame,
    Destroy,
}
