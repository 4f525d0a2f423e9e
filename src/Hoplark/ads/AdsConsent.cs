using TLCore;

namespace TLAds.Ads;

/// <summary>The consent questions the ad code asks, through the facade's consent access.</summary>
internal static class AdsConsent
{
    /// <summary>Whether a consent service exists to be asked at all.</summary>
    public static bool HasConsentService => Zozidovi.GDPR != null;
    public static bool HasAnsweredGDPR() => Zozidovi.GDPR?.HasAnsweredGDPR() ?? false;
    public static bool HasGivenConsent() => Zozidovi.GDPR?.HasGivenConsent() ?? false;
}
