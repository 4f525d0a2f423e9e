using Engine;

namespace TLGameSettings.GameSettings;

/// <summary>The notice that a new settings document has been installed from the backend.</summary>
public static class GameSettingsEvents
{
    public delegate void BasicEvent();

    static BasicEvent s_gameSettingsUpdated;

    /// <summary>Handlers are added and removed by compare-and-swap, so a change never loses another.</summary>
    public static event BasicEvent GameSettingsUpdated
    {
        add
        {
            BasicEvent seen, next;
            do
            {
                seen = Volatile.Read(ref s_gameSettingsUpdated);
                next = (BasicEvent)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref s_gameSettingsUpdated, next, seen) != seen);
        }
        remove
        {
            BasicEvent seen, next;
            do
            {
                seen = Volatile.Read(ref s_gameSettingsUpdated);
                next = (BasicEvent)Delegate.Remove(seen, value);
            } while (Interlocked.CompareExchange(ref s_gameSettingsUpdated, next, seen) != seen);
        }
    }

    /// <summary>Runs every handler once, in the order added; one that throws is logged and the others still run.</summary>
    public static void SendGameSettingsUpdatedEvent()
    {
        var handlers = Volatile.Read(ref s_gameSettingsUpdated);
        if (handlers == null) return;
        foreach (BasicEvent handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e, "GameSettingsUpdated handler"); }
        }
    }

    /// <summary>Drops every handler; the test host calls it between tests.</summary>
    internal static void Reset() => Volatile.Write(ref s_gameSettingsUpdated, null);
}
