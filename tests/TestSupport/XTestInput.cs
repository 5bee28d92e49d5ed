using System.Runtime.InteropServices;

namespace Halden.Tests.Support;

/// <summary>
/// Real pointer and keyboard events through the X server's XTest extension, so that the window's own
/// input path (X server, GLFW, raylib, the engine) is exercised end to end.
/// </summary>
public sealed unsafe class XTestInput : IDisposable
{
    private const uint KeysymReturn = 0xFF0D;

    private readonly IntPtr _x11;
    private readonly IntPtr _xtst;
    private readonly IntPtr _display;
    /// <summary>
    /// These pointers lead into the loaded libraries and are valid only until Dispose frees them.
    /// The ulong parameters match C's unsigned long on 64-bit Linux.
    /// </summary>
    private readonly delegate* unmanaged<IntPtr, int, int, int, ulong, int> _motion;
    private readonly delegate* unmanaged<IntPtr, uint, int, ulong, int> _button;
    private readonly delegate* unmanaged<IntPtr, uint, int, ulong, int> _key;
    private readonly delegate* unmanaged<IntPtr, ulong, byte> _keysymToKeycode;
    private readonly delegate* unmanaged<IntPtr, int, int> _sync;
    private readonly delegate* unmanaged<IntPtr, int> _close;

    /// <summary>Opens <paramref name="displayName"/>, or the test's own display (DISPLAY) when null.</summary>
    public XTestInput(string? displayName = null)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out _x11)) throw new InvalidOperationException("libX11.so.6 is missing");
        if (!NativeLibrary.TryLoad("libXtst.so.6", out _xtst))
            throw new InvalidOperationException("libXtst.so.6 is missing (Debian package libxtst6)");
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(_x11, "XOpenDisplay");
        _sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(_x11, "XSync");
        _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay");
        _keysymToKeycode = (delegate* unmanaged<IntPtr, ulong, byte>)NativeLibrary.GetExport(_x11, "XKeysymToKeycode");
        _motion = (delegate* unmanaged<IntPtr, int, int, int, ulong, int>)NativeLibrary.GetExport(_xtst, "XTestFakeMotionEvent");
        _button = (delegate* unmanaged<IntPtr, uint, int, ulong, int>)NativeLibrary.GetExport(_xtst, "XTestFakeButtonEvent");
        _key = (delegate* unmanaged<IntPtr, uint, int, ulong, int>)NativeLibrary.GetExport(_xtst, "XTestFakeKeyEvent");
        fixed (byte* name = displayName is null ? null : System.Text.Encoding.UTF8.GetBytes(displayName + "\0")) _display = open(name);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("the X display cannot be opened");
    }

    /// <summary>Moves the pointer to root-window pixel (x, y).</summary>
    public void MoveTo(int x, int y)
    {
        // Screen -1 means the screen the pointer is on, and the final 0 asks for no delay.
        _motion(_display, -1, x, y, 0);
        _sync(_display, 0);
    }

    public void LeftButton(bool down)
    {
        _button(_display, 1, down ? 1 : 0, 0);
        _sync(_display, 0);
    }

    /// <summary>Presses and releases the key of a keysym (for Latin letters and digits the character code).</summary>
    public void Key(uint keysym, bool down)
    {
        // XTest takes keycodes, which depend on the keyboard mapping, so the keysym is translated
        // on each call; 0 means that no key carries it.
        byte code = _keysymToKeycode(_display, keysym);
        if (code == 0) throw new InvalidOperationException($"no key produces keysym 0x{keysym:X}");
        // One call sends half a keystroke, so a full one takes a call with down true and another
        // with false.
        _key(_display, code, down ? 1 : 0, 0);
        _sync(_display, 0);
    }

    public static uint ReturnKey => KeysymReturn;

    public void Dispose()
    {
        // The connection is closed first because _close itself points into libX11.
        _close(_display);
        NativeLibrary.Free(_xtst);
        NativeLibrary.Free(_x11);
    }
}
