using TLCore.Events;

namespace TLGameCore;

/// <summary>The loading screen has closed.</summary>
public static class TLLoadEvents
{
    static Action s_loadScreenClosedEvent;

    public static event Action LoadScreenClosedEvent { add => EventField.Add(ref s_loadScreenClosedEvent, value); remove => EventField.Remove(ref s_loadScreenClosedEvent, value); }

    public static void SendLoadScreenClosedEvent() => Volatile.Read(ref s_loadScreenClosedEvent)?.Invoke();

    internal static void Reset() => s_loadScreenClosedEvent = null;
}
