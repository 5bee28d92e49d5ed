using PalluxEngine.Events;

namespace Halden.Boot;

/// <summary>
/// The boot's progress for the loading screen. Raised on the main thread while files are staged and loaded;
/// subscribing and unsubscribing are safe from any thread.
/// </summary>
public static class BootProgress
{
    private static Action<BootProgressInfo>? s_changed;
    private static BootProgressInfo s_current = new("", 0, 0, 0, 0);

    public static event Action<BootProgressInfo>? Changed
    {
        add => AtomicHandlers.Add(ref s_changed, value);
        remove => AtomicHandlers.Remove(ref s_changed, value);
    }

    /// <summary>The last progress reported; the empty phase before the boot has begun.</summary>
    public static BootProgressInfo Current => s_current;

    /// <summary>Records <paramref name="info"/> as current and tells every subscriber.</summary>
    internal static void Report(BootProgressInfo info)
    {
        s_current = info;
        AtomicHandlers.Read(ref s_changed)?.Invoke(info);
    }

    /// <summary>Forgets the progress of an earlier boot (a fresh start in the same process).</summary>
    internal static void Reset() => s_current = new BootProgressInfo("", 0, 0, 0, 0);
}
