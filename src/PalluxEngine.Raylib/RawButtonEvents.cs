using System.Runtime.InteropServices;

namespace PalluxEngine.Raylib;

/// <summary>
/// The primary button's presses and releases as the X server's input extension reports them, on a connection
/// of its own. raylib keeps only the button's state at each poll, so a press and release between two polls
/// leave no trace there; these raw events keep every one, in order.
/// </summary>
internal sealed unsafe class RawButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;

    private readonly IntPtr _x11;
    private readonly IntPtr _xi;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private bool _pressPending;
    private bool _windowSawButton;

    private RawButtonEvents(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Listens on DISPLAY, or null off X11 or without the input extension 2.</summary>
    public static RawButtonEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out IntPtr xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        IntPtr display = open(null);
        if (display != IntPtr.Zero && Select(x11, xi, display, out int opcode)) return new RawButtonEvents(x11, xi, display, opcode);
        if (display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>
    /// Reads the events since the last frame: true for a click the window missed, a press and release of the
    /// primary button while the window saw the button neither go down nor up in this frame or the one before
    /// (either connection may read an event a frame before the other).
    /// </summary>
    public bool MissedClick(bool windowSawButton)
    {
        bool clicked = Clicked();
        bool missed = clicked && !windowSawButton && !_windowSawButton;
        _windowSawButton = windowSawButton;
        return missed;
    }

    private bool Clicked()
    {
        bool clicked = false;
        byte* ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48; XIRawEvent's detail (the button) at 56.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (_getEventData(_display, ev) == 0) continue;
            int type = *(int*)(ev + 36);
            byte* data = *(byte**)(ev + 48);
            if (data is not null && *(int*)(data + 56) == PrimaryButton)
            {
                if (type == RawButtonPress) _pressPending = true;
                else if (type == RawButtonRelease && _pressPending)
                {
                    _pressPending = false;
                    clicked = true;
                }
            }

            _freeEventData(_display, ev);
        }

        return clicked;
    }

    public void Dispose()
    {
        _close(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    private static bool Select(IntPtr x11, IntPtr xi, IntPtr display, out int opcode)
    {
        opcode = 0;
        var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        int op, firstEvent, firstError;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (query(display, name, &op, &firstEvent, &firstError) == 0) return false;
        }

        // From 2.1 on, raw events reach the root window during grabs too (the release comes while the window holds the implicit grab).
        int major = 2, minor = 2;
        var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        if (version(display, &major, &minor) != 0) return false;

        // XIEventMask { int deviceid; int mask_len; unsigned char* mask; }
        byte* mask = stackalloc byte[4];
        mask[0] = mask[1] = mask[2] = mask[3] = 0;
        SetBit(mask, RawButtonPress);
        SetBit(mask, RawButtonRelease);
        byte* eventMask = stackalloc byte[16];
        *(int*)eventMask = AllMasterDevices;
        *(int*)(eventMask + 4) = 4;
        *(byte**)(eventMask + 8) = mask;
        var root = (delegate* unmanaged<IntPtr, ulong>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var select = (delegate* unmanaged<IntPtr, ulong, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
        if (select(display, root(display), eventMask, 1) != 0) return false;
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        opcode = op;
        return true;
    }

    private static void SetBit(byte* mask, int bit) => mask[bit >> 3] |= (byte)(1 << (bit & 7));
}
