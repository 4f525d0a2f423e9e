using Engine;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Ads; until the ads manager exists every call answers its missing default.</summary>
    public sealed class AdsAccess
    {
        public bool IsAdShowing() => false;
        public bool CanShowInterstitialAd(string location) => false;
        public void ShowInterstitialAd(string location, Action interstitialFinished = null) { }
        public bool CanShowRewardAd(string location) => false;
        public void SetBannerAdsEnabled(bool enabled) { }
        public void SetBannerSizeToRegular() { }
        public void SetBannerSizeToRectangular() { }
        public void SetBannerBackgroundColor(Color color) { }

        /// <summary>A new, empty table, whether or not ads run.</summary>
        public Dictionary<string, object> GetWaterfallStatus() => new();
    }
}
