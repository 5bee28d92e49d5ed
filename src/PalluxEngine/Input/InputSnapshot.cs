/*
 * Holds the current frame's input, copied in by InputFrame.CopyTo and read through UserInput.
 */
using System.Numerics;

namespace PalluxEngine.Input;

internal sealed class InputSnapshot
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;
    public float WheelDelta;
    public bool SecondaryHeld;
    public bool ShiftHeld;
    public bool ControlHeld;
    public string Text = "";
    /// <summary>
    /// Cleared and refilled in place, so a list kept from UserInput.KeysPressed changes with the
    /// next copy.
    /// </summary>
    public readonly List<Key> Keys = [];
}
