using TLCore.Events;

namespace TLGDPR.GDPR;

/// <summary>
/// The tracking decision: raised at once and again 2 s later for listeners that start late.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public static class GDPREvents
{
    public static event Action<bool> GDPRCanTrackEvent;
    public static event Action<bool> DelayedGDPRCanTrackEvent;

    public static void SendGDPRCanTrackEvent(bool canTrack) => Volatile.Read(ref GDPRCanTrackEvent)?.Invoke(canTrack);
    public static void SendDelayedGDPRCanTrackEvent(bool canTrack) => Volatile.Read(ref DelayedGDPRCanTrackEvent)?.Invoke(canTrack);

    internal static void Reset()
    {
        GDPRCanTrackEvent = null;
        DelayedGDPRCanTrackEvent = null;
    }
}
