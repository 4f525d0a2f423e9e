/*
 * Keeps three static multicast delegates that connect the backend with its listeners. Subscribing
 * goes through a compare-and-swap loop and raising works on a snapshot, so both may happen on
 * different threads. Listeners run on the thread that raises the event. A subscription lasts until
 * it is removed or Reset runs, and it keeps its target object alive until then.
 */
using Engine;
using TLServer.Requests;

namespace TLServer.Server;

/// <summary>The backend's static events: a player created, a player fetched or updated, an answer's extra data.</summary>
public static class ServerEvents
{
    public delegate void PlayerEvent(Player player);
    public delegate void ExtraDataEvent(Dictionary<string, object> extraData);

    static PlayerEvent s_newPlayer;
    static PlayerEvent s_gotPlayer;
    static ExtraDataEvent s_extraData;

    public static event PlayerEvent NewPlayer
    {
        add => Swap(ref s_newPlayer, h => (PlayerEvent)Delegate.Combine(h, value));
        remove => Swap(ref s_newPlayer, h => (PlayerEvent)Delegate.Remove(h, value));
    }

    public static event PlayerEvent GotPlayer
    {
        add => Swap(ref s_gotPlayer, h => (PlayerEvent)Delegate.Combine(h, value));
        remove => Swap(ref s_gotPlayer, h => (PlayerEvent)Delegate.Remove(h, value));
    }

    public static event ExtraDataEvent ExtraData
    {
        add => Swap(ref s_extraData, h => (ExtraDataEvent)Delegate.Combine(h, value));
        remove => Swap(ref s_extraData, h => (ExtraDataEvent)Delegate.Remove(h, value));
    }

    /// <summary>
    /// Retries when another thread changed the field between the read and the exchange; a plain
    /// read and write could lose one of two simultaneous subscriptions. The change function may run
    /// several times, so it must have no side effects.
    /// </summary>
    static void Swap<T>(ref T field, Func<T, T> change) where T : class
    {
        while (true)
        {
            var before = Volatile.Read(ref field);
            if (Interlocked.CompareExchange(ref field, change(before), before) == before) return;
        }
    }

    /// <summary>
    /// Delegates are immutable, so a listener added or removed while an event is being raised
    /// counts from the next raise.
    /// </summary>
    public static void SendNewPlayerEvent(Player player) => Raise(Volatile.Read(ref s_newPlayer), h => h(player));
    public static void SendGotPlayerEvent(Player player) => Raise(Volatile.Read(ref s_gotPlayer), h => h(player));
    public static void SendExtraDataEvent(Dictionary<string, object> extraData) => Raise(Volatile.Read(ref s_extraData), h => h(extraData));

    /// <summary>Every listener runs, in subscription order, even when an earlier one throws.</summary>
    static void Raise<T>(T handlers, Action<T> call) where T : Delegate
    {
        // An event without listeners is a null delegate, also after the last one was removed.
        if (handlers == null) return;
        // Invoking the multicast delegate directly would stop at the first exception, so each
        // entry is called and caught by itself.
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { Log.Exception(e, "[ServerEvents] listener"); }
        }
    }

    /// <summary>Drops every listener; for tests.</summary>
    internal static void Reset()
    {
        s_newPlayer = null;
        s_gotPlayer = null;
        s_extraData = null;
    }
}
