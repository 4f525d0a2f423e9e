namespace TLCore.Events;

/// <summary>
/// Raises a static event whose listeners are isolated. Hubs declare field-like events, whose compiler-made
/// accessors already swap the list by compare-and-swap, so any thread may subscribe; only the owner raises.
/// </summary>
internal static class EventField
{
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
