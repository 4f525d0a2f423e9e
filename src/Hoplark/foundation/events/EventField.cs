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

    /// <summary>Calls every handler in subscription order; one that throws is logged and the others still run.</summary>
    public static void Raise<T>(T handlers, Action<T> call, string eventName) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { call(handler); }
            catch (Exception e) { Engine.Log.Exception(e, "A listener of " + eventName); }
        }
    }

    /// <summary>As <see cref="Raise{T}"/>, handing each handler the argument.</summary>
    public static void Raise<T, TArg>(T handlers, TArg arg, Action<T, TArg> call, string eventName) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { call(handler, arg); }
            catch (Exception e) { Engine.Log.Exception(e, "A listener of " + eventName); }
        }
    }
}
