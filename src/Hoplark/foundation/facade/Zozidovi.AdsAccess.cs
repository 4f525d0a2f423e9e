using Engine;
using TLAds.Ads;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Ads: forwards the game's requests to the ads manager; without one every call answers its missing default.</summary>
    public sealed class AdsAccess
    {
        readonly AdsManager m_adsManager;

        public AdsAccess() { }

        public AdsAccess(AdsManager adsManager) => m_adsManager = adsManager;

        // A manager whose component the engine has destroyed counts as missing, as an unset one does.
        AdsManager Manager => m_adsManager == null || m_adsManager.IsDestroyed ? null : m_adsManager;

        public bool HasAdsManager => Manager != null;
        public AdsManager GetAdsManager() => Manager;

        /// <summary>The full-screen flag itself: it needs no manager, so a cross-promotion ad counts without one.</summary>
        public bool IsAdShowing() => AdSystemBase.IsAdShowing;
        public bool CanShowInterstitialAd(string location) => Manager?.CanShowInterstitial(location, false) ?? false;
        public void ShowInterstitialAd(string location, Action interstitialFinished = null) => Manager?.TryToShowInterstitial(location, interstitialFinished, false);
        public bool CanShowRewardAd(string location) => Manager?.CanShowRewardAd(location) ?? false;
        public void ShowRewardAd(string location, Action<AdsManager.VideoResult> result) => Manager?.ShowRewardAdAd(location, result);
        public void SetBannerAdsEnabled(bool enabled) => Manager?.EnableBannerAds(enabled);
        public void SetBannerSizeToRegular() => Manager?.SetBannerSizeToRegular();
        public void SetBannerSizeToRectangular() => Manager?.SetBannerSizeToRectangular();
        public void SetBannerBackgroundColor(Color color) => Manager?.SetBannerBackgroundColor(color);

        /// <summary>A new, empty table, whether or not ads run.</summary>
        public Dictionary<string, object> GetWaterfallStatus() => new();
    }

    /// <summary>The ads step of start-up hands the manager over; the first call wins.</summary>
    public static void InitialiseAdsZozidovi(AdsManager adsManager) =>
        Instance.m_adsAccess ??= new AdsAccess(adsManager);
}
