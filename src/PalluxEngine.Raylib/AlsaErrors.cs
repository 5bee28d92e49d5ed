using System.Runtime.InteropServices;

namespace PalluxEngine.Raylib;

/// <summary>
/// Silences alsa-lib's own error printing (a machine without a sound card gets dozens of lines on standard
/// error while the device is probed); the audio output reports a missing device itself.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool s_quiet;

    public static void Quiet()
    {
        if (s_quiet || !OperatingSystem.IsLinux()) return;
        s_quiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr set)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Ignore);
    }

    // alsa-lib's handler takes printf-style arguments after these; a handler that reads none of them may ignore them.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
