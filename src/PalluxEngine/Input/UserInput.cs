using System.Numerics;

namespace PalluxEngine.Input;

/// <summary>
/// Input of the current frame. Pointer positions are screen pixels with the origin at the top-left corner and
/// y growing downwards. Feed the coming frame through <see cref="Next"/>.
/// </summary>
public static class UserInput
{
    /// <summary>Input for the next frame; the window backend or a test fills it.</summary>
    public static InputFrame Next => Engine.State.Input.Next;

    /// <summary>The primary button went down during this frame.</summary>
    public static bool PointerPressed => Engine.State.Input.Current.PointerPressed;

    public static bool PointerReleased => Engine.State.Input.Current.PointerReleased;

    public static bool PointerHeld => Engine.State.Input.Current.PointerHeld;

    public static Vector2 PointerPosition => Engine.State.Input.Current.PointerPosition;

    /// <summary>Wheel notches this frame; positive scrolls up.</summary>
    public static float WheelDelta => Engine.State.Input.Current.WheelDelta;

    /// <summary>Characters typed this frame, in order.</summary>
    public static string TypedText => Engine.State.Input.Current.Text;

    /// <summary>Keys pressed (or repeated) this frame, in order.</summary>
    public static IReadOnlyList<Key> KeysPressed => Engine.State.Input.Current.Keys;

    public static bool WasPressed(Key key) => Engine.State.Input.Current.Keys.Contains(key);

    /// <summary>The secondary button (right mouse button) is down.</summary>
    public static bool SecondaryHeld => Engine.State.Input.Current.SecondaryHeld;

    public static bool ShiftHeld => Engine.State.Input.Current.ShiftHeld;

    public static bool ControlHeld => Engine.State.Input.Current.ControlHeld;
}
