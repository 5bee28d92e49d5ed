namespace PalluxEngine.Events;

/// <summary>
/// Subscribes and unsubscribes delegates by compare-and-swap over an immutable invocation list,
/// so that subscribers on any thread never lose one another's changes and raisers read a stable list.
/// </summary>
public static class AtomicHandlers
{
    public static void Add<T>(ref T? slot, T? handler) where T : Delegate
    {
        if (handler is null) return;
        T? seen = Volatile.Read(ref slot);
        while (true)
        {
            var next = (T)Delegate.Combine(seen, handler);
            T? witnessed = Interlocked.CompareExchange(ref slot, next, seen);
            if (ReferenceEquals(witnessed, seen)) return;
            seen = witnessed;
        }
    }

    public static void Remove<T>(ref T? slot, T? handler) where T : Delegate
    {
        if (handler is null) return;
        T? seen = Volatile.Read(ref slot);
        while (seen is not null)
        {
            var next = (T?)Delegate.Remove(seen, handler);
            T? witnessed = Interlocked.CompareExchange(ref slot, next, seen);
            if (ReferenceEquals(witnessed, seen)) return;
            seen = witnessed;
        }
    }

    /// <summary>The current list, read once; invoke the result, never the slot twice.</summary>
    public static T? Read<T>(ref T? slot) where T : Delegate => Volatile.Read(ref slot);
}
