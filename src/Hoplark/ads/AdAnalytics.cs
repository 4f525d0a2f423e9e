using Engine;
using TLAnalytics.Analytics;
using TLCore;

namespace TLAds.Ads;

/// <summary>
/// Where the ad code hands its analytics events: the facade's analytics access. The tests follow every
/// hand-over through <see cref="s_trace"/> ("instant", "debug", "flush").
/// </summary>
internal static class AdAnalytics
{
    internal static Action<string, BaseSchema> s_trace;

    public static void AddInstantEvent(ClosedSchema schema)
    {
        if (schema == null) return;
        s_trace?.Invoke("instant", schema);
        try { Zozidovi.Analytics?.AddEvent(schema); }
        catch (Exception e) { Log.Exception(e, "Ads: analytics event " + schema.EventName); }
    }

    /// <summary>An open debug event, closed at once when the analytics manager takes it (a key of 0 or more).</summary>
    public static void AddDebugEventAndClose(GenericEvent schema)
    {
        if (schema == null) return;
        s_trace?.Invoke("debug", schema);
        try
        {
            var analytics = Zozidovi.Analytics;
            int key = analytics?.AddDebugEventWithKey(schema) ?? -1;
            if (key >= 0) analytics.CloseEventWithKey<GenericEvent>(key);
        }
        catch (Exception e) { Log.Exception(e, "Ads: analytics debug event " + schema.EventName); }
    }

    public static void FlushSession()
    {
        s_trace?.Invoke("flush", null);
        try { Zozidovi.Analytics?.FlushSession(); }
        catch (Exception e) { Log.Exception(e, "Ads: analytics flush"); }
    }

    internal static void Reset() => s_trace = null;
}
