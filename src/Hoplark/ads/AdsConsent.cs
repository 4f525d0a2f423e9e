using TLCore;

namespace TLAds.Ads;

/// <summary>The consent questions the ad code asks, through the facade's consent access.</summary>
internal static class AdsConsent
{
    // Test seams until the consent manager exists: null asks the facade.
    internal static Func<bool> s_hasAnswered;
    internal static Func<bool> s_hasGiven;

    /// <summary>Whether a consent service exists to be asked at all.</summary>
    public static bool HasConsentService => s_hasAnswered != null || Zozidovi.GDPR != null;
    public static bool HasAnsweredGDPR() => s_hasAnswered?.Invoke() ?? Zozidovi.GDPR?.HasAnsweredGDPR() ?? false;
    public static bool HasGivenConsent() => s_hasGiven?.Invoke() ?? Zozidovi.GDPR?.HasGivenConsent() ?? false;

    internal static void Reset()
    {
        s_hasAnswered = null;
        s_hasGiven = null;
    }
}
