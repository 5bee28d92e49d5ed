using System.Numerics;
using System.Text;

namespace PalluxEngine.Input;

/// <summary>
/// Input gathered for the coming frame. The window backend (or a test) fills it between frames; the next
/// <see cref="Timing.PlayerLoop.Step(float)"/> makes it current. Pointer position, held state and modifiers
/// carry over to later frames; presses, releases, wheel, text and keys last one frame.
/// </summary>
public sealed class InputFrame
{
    private readonly StringBuilder _text = new();
    private readonly List<Key> _keys = [];

    /// <summary>Screen pixels, origin at the top-left corner, y growing downwards.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>The primary button (left mouse button or first touch) went down during the frame.</summary>
    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    /// <summary>Wheel notches; positive scrolls up (content moves down).</summary>
    public float WheelDelta { get; set; }

    /// <summary>The secondary button (right mouse button) is down.</summary>
    public bool SecondaryHeld { get; set; }

    public bool ShiftHeld { get; set; }

    public bool ControlHeld { get; set; }

    public string Text => _text.ToString();

    public IReadOnlyList<Key> Keys => _keys;

    public InputFrame Press(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
        PointerHeld = true;
        return this;
    }

    public InputFrame Release(Vector2 position)
    {
        PointerPosition = position;
        PointerReleased = true;
        PointerHeld = false;
        return this;
    }

    /// <summary>Down and up within one frame.</summary>
    public InputFrame Tap(Vector2 position)
    {
        Press(position);
        return Release(position);
    }

    public InputFrame Type(string text)
    {
        _text.Append(text);
        return this;
    }

    public InputFrame Type(char c)
    {
        _text.Append(c);
        return this;
    }

    public InputFrame PressKey(Key key)
    {
        _keys.Add(key);
        return this;
    }

    public InputFrame Scroll(float notches)
    {
        WheelDelta += notches;
        return this;
    }

    internal void CopyTo(InputSnapshot target)
    {
        target.PointerPosition = PointerPosition;
        target.PointerHeld = PointerHeld;
        target.PointerPressed = PointerPressed;
        target.PointerReleased = PointerReleased;
        target.WheelDelta = WheelDelta;
        target.SecondaryHeld = SecondaryHeld;
        target.ShiftHeld = ShiftHeld;
        target.ControlHeld = ControlHeld;
        target.Text = _text.Length == 0 ? "" : _text.ToString();
        target.Keys.Clear();
        target.Keys.AddRange(_keys);
    }

    internal void ClearOneShots()
    {
        PointerPressed = false;
        PointerReleased = false;
        WheelDelta = 0f;
        _text.Clear();
        _keys.Clear();
    }
}
