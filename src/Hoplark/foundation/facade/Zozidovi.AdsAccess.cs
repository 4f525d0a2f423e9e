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

        public bool HasAdsManager => m_adsManager != null;
        public AdsManager GetAdsManager() => m_adsManager;

        public bool IsAdShowing() => m_adsManager != null && AdSystemBase.IsAdShowing;
        public bool CanShowInterstitialAd(string location) => m_adsManager?.CanShowInterstitial(location, false) ?? false;
        public void ShowInterstitialAd(string location, Action interstitialFinished = null) => m_adsManager?.TryToShowInterstitial(location, interstitialFinished, false);
        public bool CanShowRewardAd(string location) => m_adsManager?.CanShowRewardAd(location) ?? false;
        public void ShowRewardAd(string location, Action<AdsManager.VideoResult> result) => m_adsManager?.ShowRewardAdAd(location, result);
        public void SetBannerAdsEnabled(bool enabled) => m_adsManager?.EnableBannerAds(enabled);
        public void SetBannerSizeToRegular() => m_adsManager?.SetBannerSizeToRegular();
        public void SetBannerSizeToRectangular() => m_adsManager?.SetBannerSizeToRectangular();
        public void SetBannerBackgroundColor(Color color) => m_adsManager?.SetBannerBackgroundColor(color);

        /// <summary>A new, empty table, whether or not ads run.</summary>
        public Dictionary<string, object> GetWaterfallStatus() => new();
    }

    /// <summary>The ads step of start-up hands the manager over; the first call wins.</summary>
    public static void InitialiseAdsZozidovi(AdsManager adsManager) =>
        Instance.m_adsAccess ??= new AdsAccess(adsManager);
}
