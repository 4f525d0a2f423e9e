using Engine;
using TLAnalytics.Analytics;
using TLCore;

namespace TLAds.Ads;

/// <summary>Where the ad code hands its analytics events: the facade's analytics access.</summary>
internal static class AdAnalytics
{
    public static void AddInstantEvent(ClosedSchema schema)
    {
        if (schema == null) return;
        try { Zozidovi.Analytics?.AddEvent(schema); }
        catch (Exception e) { Log.Exception(e, "Ads: analytics event " + schema.EventName); }
    }

    /// <summary>An open debug event, closed at once when the analytics manager takes it (a key of 0 or more).</summary>
    public static void AddDebugEventAndClose(GenericEvent schema)
    {
        if (schema == null) return;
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
        try { Zozidovi.Analytics?.FlushSession(); }
        catch (Exception e) { Log.Exception(e, "Ads: analytics flush"); }
    }
}
