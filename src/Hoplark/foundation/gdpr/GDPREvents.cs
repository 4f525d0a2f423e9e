using TLCore.Events;

namespace TLGDPR.GDPR;

/// <summary>The tracking decision: raised at once and again 2 s later for listeners that start late.</summary>
public static class GDPREvents
{
    static Action<bool> s_gdprCanTrack;
    static Action<bool> s_delayedGDPRCanTrack;

    public static event Action<bool> GDPRCanTrackEvent { add => EventField.Add(ref s_gdprCanTrack, value); remove => EventField.Remove(ref s_gdprCanTrack, value); }
    public static event Action<bool> DelayedGDPRCanTrackEvent { add => EventField.Add(ref s_delayedGDPRCanTrack, value); remove => EventField.Remove(ref s_delayedGDPRCanTrack, value); }

    public static void SendGDPRCanTrackEvent(bool canTrack) => Volatile.Read(ref s_gdprCanTrack)?.Invoke(canTrack);
    public static void SendDelayedGDPRCanTrackEvent(bool canTrack) => Volatile.Read(ref s_delayedGDPRCanTrack)?.Invoke(canTrack);

    internal static void Reset()
    {
        s_gdprCanTrack = null;
        s_delayedGDPRCanTrack = null;
    }
}
