/*
 * Drives the provider's banner through load, failure and reload. EnableBannerAds, the end of a
 * wait and the dismissed notice all lead to LoadBanner, which either starts a wait, destroys the
 * banner or asks the provider for one. The provider answers through static events: a success
 * resets the wait time, a failure starts another wait whose coroutine comes back to LoadBanner.
 * Initialise has to run first, since LoadBanner does nothing without a provider.
 */
using System.Collections;
using Engine;
using TLAnalytics.Analytics;
using TLCore.Utils;
using TLGameSettings.GameSettings;

namespace TLAds.Ads;

/// <summary>
/// Keeps the provider's banner loaded while the game wants banners and ads are enabled: a wait before the
/// first load, reloads after failures with a wait that doubles each time, a reload after the banner's
/// full-screen view is dismissed.
/// </summary>
public sealed class AdSystemBanners : AdSystemBase
{
    public interface IDelegate { }

    public enum BannerSize
    {
        REGULAR = 1,
        LARGE = 2,
        RECTANGULAR = 3,
        SMART = 4,
    }

    public enum BannerPosition
    {
        TOP = 1,
        BOTTOM = 2,
    }

    /// <summary>
    /// Seconds before the first load, and again before the first retry that follows a successful
    /// load; WaitLoadBanner doubles the running value from here.
    /// </summary>
    public const float AD_RELOAD_WAIT_TIME = 5.0f;

    bool m_bannerAdsEnabled;
    /// <summary>
    /// Blocks a second provider load in LoadBanner. It stays set after a successful load and is
    /// cleared by a failure, a dismissal or DestroyBanner.
    /// </summary>
    bool m_bannerLoadingOrShowing;
    bool m_bannerLoaded;
    bool m_firstTimeBannerInit = true;
    float m_adReloadTime = AD_RELOAD_WAIT_TIME;
    IDelegate m_delegate;
    IEnumerator m_reloadWait;

    public AdSystemBanners() => SystemName = "Banners";

    public bool BannerAdsEnabled => m_bannerAdsEnabled;
    public bool BannerLoadingOrShowing => m_bannerLoadingOrShowing;
    public bool BannerLoaded => m_bannerLoaded;
    public float AdReloadTime => m_adReloadTime;
    public bool IsReloadWaitPending => m_reloadWait != null;
    public IDelegate Delegate => m_delegate;

    public void Initialise(AdsProviderBase provider, IDelegate del) => Initialise(provider, null, del);

    public void Initialise(AdsProviderBase provider, TLXPromo.XPromoAds.XPromoManager xPromoManager, IDelegate del)
    {
        Initialise(provider, xPromoManager);
        m_delegate = del;
        // These events are static and the handlers are added on each call, so a second Initialise
        // would make every notice run its handler twice.
        AdsProviderBase.OnBannerAdLoadedEvent += ProviderAdLoadedEvent;
        AdsProviderBase.OnBannerAdLoadFailedEvent += ProviderAdLoadFailedEvent;
        AdsProviderBase.OnBannerAdClickedEvent += ProviderAdClickedEvent;
        AdsProviderBase.OnBannerAdScreenPresentedEvent += ProviderAdScreenPresentedEvent;
        AdsProviderBase.OnBannerAdScreenDismissedEvent += ProviderAdScreenDismissedEvent;
    }

    protected override string[] GetWaterfallFromAdsPlacementProvider(AdPlacementProviderWaterfall group) => group.banner;

    protected override void DealProviderAd() => m_adsProvider.DealBanners();

    protected override AdSchema GetNewAdSchema(bool isXPromoAd) => new AdBannerSchema(GetMediatorName(isXPromoAd));

    public override void SetAdsEnabled(bool enabled)
    {
        base.SetAdsEnabled(enabled);
        if (!enabled) DestroyBanner();
    }

    public void EnableBannerAds(bool enabled)
    {
        // A change asked for while a full-screen ad shows is dropped, not queued: the flag keeps
        // its old value and the caller has to ask again.
        if (enabled == m_bannerAdsEnabled || IsAdShowing) return;
        m_bannerAdsEnabled = enabled;
        LoadBanner();
    }

    public void LoadBanner()
    {
        if (m_adsProvider == null) return;
        // The first load goes through the wait whatever the enabled flags say; they are checked
        // when the wait ends and calls back here. A repeated call before then restarts the wait.
        if (m_firstTimeBannerInit)
        {
            StartReloadWait();
            return;
        }
        if (!m_adsEnabled || !m_bannerAdsEnabled)
        {
            DestroyBanner();
            return;
        }
        if (m_bannerLoadingOrShowing) return;
        m_adsProvider.LoadBanner();
        m_bannerLoadingOrShowing = true;
    }

    /// <summary>
    /// A pending wait is left running: it ends in LoadBanner, which checks the enabled flags again.
    /// </summary>
    public void DestroyBanner()
    {
        m_adsProvider?.DestroyBanner();
        m_bannerLoadingOrShowing = false;
        m_bannerLoaded = false;
    }

    void StartReloadWait()
    {
        // One wait at a time: a new one replaces any that is pending.
        StopReloadWait();
        m_reloadWait = WaitLoadBanner();
        CoroutineHelper.Instance.Run(m_reloadWait);
    }

    void StopReloadWait()
    {
        if (m_reloadWait == null) return;
        if (CoroutineHelper.Exist) CoroutineHelper.Instance.Stop(m_reloadWait);
        m_reloadWait = null;
    }

    public IEnumerator WaitLoadBanner()
    {
        // Real time: the reload must not stall while a pop-up holds the time scale at 0.
        yield return new WaitRealSeconds(m_adReloadTime);
        while (IsAdShowing) yield return null;
        m_reloadWait = null;
        // Cleared before LoadBanner runs, which would otherwise start another wait instead of
        // loading.
        m_firstTimeBannerInit = false;
        // Grows without a cap until a load succeeds: 5 s before the first load, then 10, 20 and 40
        // s after successive failures.
        m_adReloadTime *= 2f;
        LoadBanner();
    }

    public void SetBannerSizeToRegular() => m_adsProvider?.SetBannerSize(BannerSize.REGULAR);
    public void SetBannerSizeToRectangular() => m_adsProvider?.SetBannerSize(BannerSize.RECTANGULAR);
    public void SetBannerSize(BannerSize size) => m_adsProvider?.SetBannerSize(size);
    public void SetBannerPosition(BannerPosition position) => m_adsProvider?.SetBannerPosition(position);
    public void SetBannerBackgroundColor(Color color) => m_adsProvider?.SetBannerBackgroundColor(color);

    // ----- provider notices -----

    void ProviderAdLoadedEvent()
    {
        m_bannerLoaded = true;
        m_adReloadTime = AD_RELOAD_WAIT_TIME;
        // Banners may have been turned off while this load was under way, so a late banner is
        // destroyed on arrival.
        if (!m_bannerAdsEnabled)
        {
            m_adsProvider?.DestroyBanner();
            m_bannerLoaded = false;
        }
    }

    void ProviderAdLoadFailedEvent(string error)
    {
        // Cleared now, or LoadBanner would return early when the wait ends.
        m_bannerLoadingOrShowing = false;
        StartReloadWait();
    }

    void ProviderAdClickedEvent() => SendSelvarAdEvent(AdInteraction.CLICKED, false, 0);

    void ProviderAdScreenPresentedEvent() => SendSelvarAdEvent(AdInteraction.SHOWN, false, 0);

    void ProviderAdScreenDismissedEvent()
    {
        SendSelvarAdEvent(AdInteraction.CLOSED, false, 0);
        // With this still set, LoadBanner would stop at its guard and ask for no new banner.
        m_bannerLoadingOrShowing = false;
        LoadBanner();
    }
}
