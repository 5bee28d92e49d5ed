/*
 * Polls raylib for one frame's mouse, wheel, modifier, text and key state and writes it into an
 * InputFrame. RaylibWindow.BeginFrame calls it with UserInput.Next and its raw button events
 * before the frame is stepped. Typed text and key presses come from raylib queues that are emptied
 * here, so a second call before the next poll would find nothing in them.
 */
using System.Numerics;
using PalluxEngine.Input;
using Raylib_cs;
using EngineKey = PalluxEngine.Input.Key;

namespace PalluxEngine.Raylib;

/// <summary>Copies raylib's input of the last polled frame into the engine's input for the coming frame.</summary>
public static class RaylibInput
{
    /// <summary>
    /// Keys absent from this table never reach the engine as key presses, though their characters
    /// can still arrive as text. Both Enter keys map to one engine key.
    /// </summary>
    private static readonly (KeyboardKey From, EngineKey To)[] s_keyMap =
    [
        (KeyboardKey.Backspace, EngineKey.Backspace),
        (KeyboardKey.Delete, EngineKey.Delete),
        (KeyboardKey.Enter, EngineKey.Enter),
        (KeyboardKey.KpEnter, EngineKey.Enter),
        (KeyboardKey.Escape, EngineKey.Escape),
        (KeyboardKey.Tab, EngineKey.Tab),
        (KeyboardKey.Left, EngineKey.Left),
        (KeyboardKey.Right, EngineKey.Right),
        (KeyboardKey.Up, EngineKey.Up),
        (KeyboardKey.Down, EngineKey.Down),
        (KeyboardKey.Home, EngineKey.Home),
        (KeyboardKey.End, EngineKey.End),
        (KeyboardKey.PageUp, EngineKey.PageUp),
        (KeyboardKey.PageDown, EngineKey.PageDown),
        (KeyboardKey.A, EngineKey.A),
        (KeyboardKey.C, EngineKey.C),
        (KeyboardKey.V, EngineKey.V),
        (KeyboardKey.X, EngineKey.X),
        (KeyboardKey.Z, EngineKey.Z),
    ];

    public static void Feed(InputFrame next) => Feed(next, null);

    /// <summary>
    /// As <see cref="Feed(InputFrame)"/>; a click <paramref name="raw"/> saw that raylib's polled state missed
    /// (press and release between two frames) becomes a press and release in one frame.
    /// </summary>
    internal static void Feed(InputFrame next, RawButtonEvents? raw)
    {
        Vector2 pointer = Raylib_cs.Raylib.GetMousePosition();
        next.PointerPosition = pointer;
        bool pressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        // Press goes before release, so a click whose two edges fall in one poll arrives in order.
        if (pressed) next.Press(pointer);
        if (released) next.Release(pointer);
        next.PointerHeld = down;
        // MissedClick comes before the window checks, so it is consulted on every frame with raw
        // events, even when focus or cursor position then drops the tap.
        if (raw is not null && raw.MissedClick(pressed || released || down)
            && Raylib_cs.Raylib.IsWindowFocused() && Raylib_cs.Raylib.IsCursorOnScreen())
            next.Tap(pointer);
        next.SecondaryHeld = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f) next.Scroll(wheel);
        next.ShiftHeld = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);
        next.ControlHeld = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);

        for (int codepoint = Raylib_cs.Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib_cs.Raylib.GetCharPressed())
        {
            // Control characters, DEL, lone surrogates and values beyond Unicode are skipped;
            // ConvertFromUtf32 would throw on the last.
            if (codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) continue;
            // Above 0xFFFF one char is too small: 0x1F600 becomes the pair D83D DE00.
            if (codepoint <= 0xFFFF) next.Type((char)codepoint);
            else next.Type(char.ConvertFromUtf32(codepoint));
        }
        // Presses come from raylib's queue, which keeps a key pressed and released within one slow frame.
        for (int key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            foreach ((KeyboardKey from, EngineKey to) in s_keyMap)
                if ((int)from == key) next.PressKey(to);
        }
        // The queue holds a held key's first press only, so auto-repeats are polled per mapped
        // key.
        foreach ((KeyboardKey from, EngineKey to) in s_keyMap)
            if (Raylib_cs.Raylib.IsKeyPressedRepeat(from)) next.PressKey(to);
    }
}
