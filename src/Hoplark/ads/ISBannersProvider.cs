/*
 * Loads and removes the mediation SDK's banner and passes its events on to the owning
 * AdsProviderIS. ShowAds turns banners on and loads one, StopAds turns them off and destroys it,
 * and m_adsEnabled keeps that choice for the loads in between. A failed load schedules LoadAd
 * again through a coroutine, with a wait taken from the number of failures since the last success.
 */
using System.Collections;
using TLAnalytics.Analytics;
using TLCore.Utils;
using Vendors.Mediation;

namespace TLAds.Ads;

/// <summary>The adapter's banner format: loads the standard banner at the chosen edge while banners are wanted.</summary>
public sealed class ISBannersProvider
{
    readonly AdsProviderIS m_adsProvider;
    readonly MediationSdk m_sdk;
    int m_retryAttempt;
    bool m_adsEnabled;
    MediationBannerPosition m_bannerPosition = MediationBannerPosition.BOTTOM;

    public ISBannersProvider(AdsProviderIS adsProvider)
    {
        m_adsProvider = adsProvider;
        m_sdk = adsProvider.Sdk;
        m_sdk.BannerLoaded += OnLoaded;
        m_sdk.BannerLoadFailed += OnLoadFailed;
        m_sdk.BannerClicked += OnClicked;
        m_sdk.BannerScreenPresented += OnScreenPresented;
        m_sdk.BannerScreenDismissed += OnScreenDismissed;
        m_sdk.BannerLeftApplication += OnLeftApplication;
        m_sdk.ImpressionDataReady += OnImpressionData;
    }

    public int RetryAttempt => m_retryAttempt;
    public bool AdsEnabled => m_adsEnabled;
    public MediationBannerPosition BannerPosition => m_bannerPosition;

    public void LoadAd()
    {
        // A retry may come due after StopAds; the flag turns it into a no-op instead of bringing
        // the banner back.
        if (m_adsEnabled) m_sdk.LoadBanner(MediationBannerSize.BANNER, m_bannerPosition);
    }

    public void ShowAds()
    {
        m_adsEnabled = true;
        LoadAd();
    }

    public void StopAds()
    {
        if (!m_adsEnabled) return;
        m_adsEnabled = false;
        m_sdk.DestroyBanner();
    }

    /// <summary>
    /// Stores the edge for the next LoadBanner call; a banner already loaded is not moved here. A
    /// value other than BOTTOM gives TOP.
    /// </summary>
    public void SetBannerPosition(AdSystemBanners.BannerPosition position) =>
        m_bannerPosition = position == AdSystemBanners.BannerPosition.BOTTOM ? MediationBannerPosition.BOTTOM : MediationBannerPosition.TOP;

    public void SetBackgroundColor(Engine.Color color) { }

    public IEnumerator WaitAndDo(float time, Action action) => AdsProviderIS.WaitAndDo(time, action);

    void OnLoaded(MediationAdInfo info)
    {
        m_retryAttempt = 0;
        m_adsProvider.OnBannerAdLoaded();
    }

    void OnLoadFailed(MediationError error)
    {
        // Counted before the wait is computed, so the first failure asks for RetryWaitSeconds(1);
        // OnLoaded sets the count back to 0.
        m_retryAttempt++;
        float wait = AdsProviderIS.RetryWaitSeconds(m_retryAttempt);
        m_adsProvider.OnBannerAdLoadFailed(error?.ToString());
        CoroutineHelper.Instance.Run(WaitAndDo(wait, LoadAd));
    }

    void OnClicked(MediationAdInfo info) => m_adsProvider.OnBannerAdClicked();
    void OnScreenPresented(MediationAdInfo info) => m_adsProvider.OnBannerAdScreenPresented();
    void OnScreenDismissed(MediationAdInfo info) => m_adsProvider.OnBannerAdScreenDismissed();
    void OnLeftApplication(MediationAdInfo info) { }

    void OnImpressionData(MediationImpressionData data)
    {
        if (data?.AdUnit != MediationAdUnits.BANNER) return;
        // Each banner impression is its own record, loaded at once.
        var record = new ISImpressionDataWrapper();
        // StartLoad must precede AdLoaded, which ends the loading state and stamps the load's end.
        record.StartLoad();
        record.AdLoaded(data);
        m_adsProvider.SendCustomImpressionData<AdImpressionStandardSchema>(record, false);
    }
}
