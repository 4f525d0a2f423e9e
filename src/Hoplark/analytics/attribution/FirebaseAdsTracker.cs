using System.Globalization;
using TLCore;
using TLCore.SaveData;
using Vendors.CrashReporter;

namespace TLAttribution.Attribution;

/// <summary>Counts provider ads watched across launches and logs every fifth to the mobile-analytics SDK.</summary>
public static class FirebaseAdsTracker
{
    public const string EVENT_PREFIX = "ads_watched_";

    public static void FirebaseAdWatchedEvent()
    {
        var core = Zozidovi.Core;
        int count = (core?.GetInt(BucketAds.CUSTOM_FIREBASE_AD, 0) ?? 0) + 1;
        if (count % 5 == 0) MobileAnalytics.Default.LogEvent(EVENT_PREFIX + count.ToString(CultureInfo.InvariantCulture));
        core?.SetInt(BucketAds.CUSTOM_FIREBASE_AD, count);
    }
}
