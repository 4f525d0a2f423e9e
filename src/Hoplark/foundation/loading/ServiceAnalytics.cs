using Engine;
using TLAnalytics.Analytics;

namespace TLCore;

/// <summary>Hands the device services' closed events to the facade's analytics; a failing analytics never reaches the caller.</summary>
internal static class ServiceAnalytics
{
    public static void Send(ClosedSchema schema)
    {
        try { Zozidovi.Analytics?.AddEvent(schema); }
        catch (Exception e) { Log.Exception(e, $"Analytics event '{schema.EventName}'"); }
    }
}
