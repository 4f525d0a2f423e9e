using TLCore.Events;

namespace TLGameCore;

/// <summary>The loading screen has closed. A listener that throws stops the rest and reaches the caller.</summary>
public static class TLLoadEvents
{
    public static event Action LoadScreenClosedEvent;

    public static void SendLoadScreenClosedEvent() => Volatile.Read(ref LoadScreenClosedEvent)?.Invoke();

    internal static void Reset() => LoadScreenClosedEvent = null;
}
