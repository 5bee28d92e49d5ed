using System.Runtime.InteropServices;

namespace PalluxEngine.Raylib;

/// <summary>
/// Checks that the X server named by DISPLAY answers, by opening and closing a connection through libX11.
/// raylib's window set-up does not survive a display it cannot open, so the check comes first.
/// </summary>
internal static unsafe class X11Display
{
    public static bool CanOpen()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return false;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
                return false;
            IntPtr display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
