using Engine;
using TLAds.Ads;

namespace TLAds.Interface;

/// <summary>Gives the ad systems their pop-up templates; either may be unset, and then no pop-up shows.</summary>
public class AdsInterface : Component, AdSystemRewardVideos.IDelegate, AdSystemInterstitials.IDelegate, AdSystemBanners.IDelegate
{
    public Template m_prefabRewardAdBlocker;
    public Template m_prefabInterstitialClear;

    public virtual Template GetRewardAdBlocker() => m_prefabRewardAdBlocker;
    public virtual Template GetInterstitialClearPrefab() => m_prefabInterstitialClear;
}
