using System.Runtime.InteropServices;
using System.Text;

namespace PalluxEngine.Raylib;

/// <summary>
/// Connects to the X server named by DISPLAY through libX11. raylib's window set-up does not survive a
/// display it cannot open, so the window connects first and holds that connection until its own is made:
/// an X server that loses its last client resets and refuses connections for a moment (Xvfb does unless
/// started with -noreset), and the held connection keeps it from resetting between the check and raylib.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private const int Attempts = 20;
    private static readonly TimeSpan s_retryDelay = TimeSpan.FromMilliseconds(50);

    private readonly IntPtr _library;
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private IntPtr _display;

    private X11Display(IntPtr library, delegate* unmanaged<IntPtr, int> close, IntPtr display)
    {
        _library = library;
        _close = close;
        _display = display;
    }

    /// <summary>
    /// An open connection to <paramref name="displayName"/> (DISPLAY when null), or null when libX11 is
    /// missing or no server answers within about a second.
    /// </summary>
    public static X11Display? Connect(string? displayName = null)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return null;
        if (NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
            && NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
        {
            byte[]? name = displayName is null ? null : Encoding.UTF8.GetBytes(displayName + "\0");
            fixed (byte* namePointer = name)
            {
                for (int attempt = 0; attempt < Attempts; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(s_retryDelay);
                    IntPtr display = ((delegate* unmanaged<byte*, IntPtr>)open)(namePointer);
                    if (display != IntPtr.Zero) return new X11Display(library, (delegate* unmanaged<IntPtr, int>)close, display);
                }
            }
        }
        NativeLibrary.Free(library);
        return null;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _close(_display);
        _display = IntPtr.Zero;
        NativeLibrary.Free(_library);
    }
}
