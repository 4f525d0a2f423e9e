namespace TLAttribution.Attribution;

/// <summary>Clears the attribution statics, so that a test host starts from a fresh process's state.</summary>
internal static class AttributionStatics
{
    public static void ResetAll()
    {
        AppsFlyerEventsListener.Reset();
        AppsFlyerEvents.Reset();
        AppsFlyerProvider.s_consent = null;
        Vendors.Attribution.AttributionSdk.Current = null;
        Vendors.CrashReporter.MobileAnalytics.Default = null;
    }
}
