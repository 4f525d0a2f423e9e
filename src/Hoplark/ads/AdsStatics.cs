using TLAds.UI;

namespace TLAds.Ads;

/// <summary>Clears every static of the ad code, so that a test host starts from a fresh process's state.</summary>
internal static class AdsStatics
{
    public static void ResetAll()
    {
        AdEvents.Reset();
        AdsProviderBase.ResetEvents();
        AdSystemBase.ResetStatics();
        AdsCheckCanShow.ResetStatics();
        ClearInterstitialPopUp.ResetStatics();
        TLXPromo.XPromoAds.XPromoStatics.ResetAll();
        Vendors.Mediation.MediationSdk.Current = null;
    }
}
