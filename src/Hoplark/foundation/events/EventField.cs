namespace TLCore.Events;

/// <summary>Adds and removes handlers of a static event by compare-and-swap, so any thread may subscribe.</summary>
internal static class EventField
{
    public static void Add<T>(ref T field, T handler) where T : Delegate
    {
        if (handler == null) return;
        T seen = Volatile.Read(ref field);
        while (true)
        {
            var combined = (T)Delegate.Combine(seen, handler);
            var before = Interlocked.CompareExchange(ref field, combined, seen);
            if (ReferenceEquals(before, seen)) return;
            seen = before;
        }
    }

    public static void Remove<T>(ref T field, T handler) where T : Delegate
    {
        if (handler == null) return;
        T seen = Volatile.Read(ref field);
        while (true)
        {
            var removed = (T)Delegate.Remove(seen, handler);
            var before = Interlocked.CompareExchange(ref field, removed, seen);
            if (ReferenceEquals(before, seen)) return;
            seen = before;
        }
    }
}
