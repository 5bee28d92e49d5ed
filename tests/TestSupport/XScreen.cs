/*
 * Reads the root window of an X display through libX11, loaded at run time and called by function
 * pointers, and turns it into a Screenshot. Capture opens its own connection, fetches the whole
 * window as one image, reorders every pixel to RGBA, then saves and returns the result. The nested
 * finally blocks release image, connection and library in reverse order of acquiring, also when a
 * step throws; the library must go last because the other two are released by its functions.
 */
using System.Runtime.InteropServices;

namespace Halden.Tests.Support;

/// <summary>
/// What the X server shows, read back from its root window (XGetImage): the picture another process's
/// window has put on screen, at any moment a test chooses.
/// </summary>
public static unsafe class XScreen
{
    private const int ZPixmap = 2;
    /// <summary>
    /// All bits set, so no bit of a pixel value is masked out.
    /// </summary>
    private const ulong AllPlanes = ~0UL;

    /// <summary>
    /// The root window's pixels as a screenshot, also saved as PNG at <paramref name="path"/>, of
    /// <paramref name="displayName"/> or the test's own display (DISPLAY) when null.
    /// </summary>
    public static Screenshot Capture(string path, string? displayName = null)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) throw new InvalidOperationException("libX11.so.6 is missing");
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var root = (delegate* unmanaged<IntPtr, ulong>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var width = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayWidth");
            var height = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayHeight");
            var getImage = (delegate* unmanaged<IntPtr, ulong, int, int, uint, uint, ulong, int, XImage*>)NativeLibrary.GetExport(x11, "XGetImage");
            var destroy = (delegate* unmanaged<XImage*, int>)NativeLibrary.GetExport(x11, "XDestroyImage");
            IntPtr display;
            // A null array pins as a null pointer, which makes XOpenDisplay fall back to DISPLAY.
            // The "\0" is added because GetBytes does not terminate the C string.
            fixed (byte* name = displayName is null ? null : System.Text.Encoding.UTF8.GetBytes(displayName + "\0")) display = open(name);
            if (display == IntPtr.Zero) throw new InvalidOperationException("the X display cannot be opened");
            try
            {
                int w = width(display, 0), h = height(display, 0);
                XImage* image = getImage(display, root(display), 0, 0, (uint)w, (uint)h, AllPlanes, ZPixmap);
                if (image == null) throw new InvalidOperationException("XGetImage gave nothing");
                try
                {
                    // The loop below steps four bytes per pixel, so another size would be misread.
                    if (image->BitsPerPixel != 32) throw new InvalidOperationException($"{image->BitsPerPixel} bits per pixel; expected 32");
                    byte[] rgba = new byte[w * h * 4];
                    for (int y = 0; y < h; y++)
                    {
                        // Rows start BytesPerLine apart, which padding can make larger than w * 4.
                        byte* row = image->Data + (long)y * image->BytesPerLine;
                        for (int x = 0; x < w; x++)
                        {
                            // Little-endian 0x00RRGGBB: blue, green, red, pad.
                            int i = (y * w + x) * 4;
                            // With w = 1280, pixel (2, 1) has i = 5128 and takes its red from
                            // row[10].
                            rgba[i] = row[x * 4 + 2];
                            rgba[i + 1] = row[x * 4 + 1];
                            rgba[i + 2] = row[x * 4];
                            rgba[i + 3] = 255;
                        }
                    }

                    Screenshot shot = Screenshot.FromRgba(w, h, rgba);
                    shot.Save(path);
                    return shot;
                }
                finally
                {
                    // Frees the pixel data along with the struct; the screenshot holds its own
                    // copy.
                    destroy(image);
                }
            }
            finally
            {
                close(display);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>
    /// Mirrors the leading fields of Xlib's XImage, so their order and types fix the offsets read.
    /// Trailing fields can be absent because Xlib allocates the struct and it is only used by
    /// pointer.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }
}
