/*
 * Keeps one interstitial loaded and turns the SDK's events into provider notices and impression
 * records. The constructor starts the first load; OnReady marks the ad ready, ShowAd uses it up,
 * and a close or a failed show goes through AdAttemptCompleted, which starts the next load.
 * PendingImpressionData follows one ad through load, show and payment, and is replaced when the
 * attempt ends. A failed load keeps the same record and tries again after a wait.
 */
using System.Collections;
using TLAnalytics.Analytics;
using TLCore.Utils;
using Vendors.Mediation;

namespace TLAds.Ads;

/// <summary>The adapter's interstitial format: loads, retries with a growing wait, shows at a placement.</summary>
public sealed class ISInterstitialsProvider
{
    readonly AdsProviderIS m_adsProvider;
    readonly MediationSdk m_sdk;
    bool m_isAdReady;
    bool m_isShowing;
    int m_retryAttempt;
    string m_currentAdLocation;

    public ISInterstitialsProvider(AdsProviderIS adsProvider)
    {
        m_adsProvider = adsProvider;
        m_sdk = adsProvider.Sdk;
        PendingImpressionData = new ISImpressionDataWrapper();
        m_sdk.InterstitialReady += OnReady;
        m_sdk.InterstitialLoadFailed += OnLoadFailed;
        m_sdk.InterstitialOpened += OnOpened;
        m_sdk.InterstitialClicked += OnClicked;
        m_sdk.InterstitialShowSucceeded += OnShowSucceeded;
        m_sdk.InterstitialShowFailed += OnShowFailed;
        m_sdk.InterstitialClosed += OnClosed;
        m_sdk.ImpressionDataReady += OnImpressionData;
        // Comes last because LoadAd stamps the pending record and the SDK's answer needs the
        // handlers above.
        LoadAd();
    }

    public ISImpressionDataWrapper PendingImpressionData { get; private set; }
    public int RetryAttempt => m_retryAttempt;

    /// <summary>Asked to show and not yet closed or failed: the attempt ends with its own close.</summary>
    public bool IsShowing => m_isShowing;

    public void LoadAd()
    {
        if (!m_isAdReady)
        {
            // A retry stamps the same record again, so its load duration covers the latest
            // attempt, without the waits before it.
            PendingImpressionData.StartLoad();
            m_sdk.LoadInterstitial();
        }
        m_adsProvider.OnInterstitialAdLoad();
    }

    public bool IsAdReady() => m_isAdReady;

    public void ShowAd(string placement)
    {
        // Without a ready ad the call ends here with no notice to the provider, so callers check
        // IsAdReady first.
        if (!m_isAdReady) return;
        m_currentAdLocation = placement;
        m_adsProvider.SendCustomImpressionData<AdImpressionEarlySchema>(PendingImpressionData, false);
        m_isAdReady = false;
        // Both flags change before the SDK call, so a failure raised from inside it finds the show
        // marked as running and its reset is not overwritten.
        m_isShowing = true;
        m_sdk.ShowInterstitial(placement);
    }

    public void AdAttemptCompleted()
    {
        // The new record must be in place before LoadAd, which writes the load's start time into
        // it.
        PendingImpressionData = new ISImpressionDataWrapper();
        LoadAd();
    }

    public void ClearCurrentAd() => AdAttemptCompleted();

    public void OnApplicationPause(bool isPaused) => PendingImpressionData.OnApplicationPause(isPaused);

    public IEnumerator WaitAndDo(float time, Action action) => AdsProviderIS.WaitAndDo(time, action);

    void OnReady(MediationAdInfo info)
    {
        m_isAdReady = true;
        m_retryAttempt = 0;
        PendingImpressionData.AdLoaded(info);
        m_adsProvider.SendCustomImpressionData<AdImpressionLoadedSchema>(PendingImpressionData, false);
        m_adsProvider.OnInterstitialAdReady();
    }

    void OnLoadFailed(MediationError error)
    {
        m_isAdReady = false;
        m_retryAttempt++;
        float wait = AdsProviderIS.RetryWaitSeconds(m_retryAttempt);
        m_adsProvider.OnInterstitialAdLoadFailed(error?.ToString());
        CoroutineHelper.Instance.Run(WaitAndDo(wait, LoadAd));
    }

    void OnOpened(MediationAdInfo info)
    {
        // The ad unit type is left null for a listener to fill in; the cost is the revenue the
        // record holds at this moment.
        var data = new CoreAdImpressionData(PendingImpressionData.GetAdUniqueID(), null, m_currentAdLocation, (float)PendingImpressionData.GetRevenue());
        m_adsProvider.OnInterstitialAdStarted(data);
        m_adsProvider.OnInterstitialAdShowSucceeded();
    }

    void OnShowSucceeded(MediationAdInfo info) { }

    void OnShowFailed(MediationError error, MediationAdInfo info)
    {
        m_isShowing = false;
        m_adsProvider.OnInterstitialAdShowFailed(error?.ToString());
        AdAttemptCompleted();
    }

    void OnClicked(MediationAdInfo info) => m_adsProvider.OnInterstitialAdClicked(m_currentAdLocation);

    void OnClosed(MediationAdInfo info)
    {
        m_isShowing = false;
        // The provider hears of the close while the pending record still describes the closed ad;
        // the next line replaces it.
        m_adsProvider.OnInterstitialAdFinished(null);
        AdAttemptCompleted();
    }

    void OnImpressionData(MediationImpressionData data)
    {
        // The SDK raises this event for other formats too; their data must not overwrite the
        // interstitial's record.
        if (data?.AdUnit != MediationAdUnits.INTERSTITIAL) return;
        PendingImpressionData.AdPaid(data);
        m_adsProvider.SendCustomImpressionData<AdImpressionStandardSchema>(PendingImpressionData, true);
    }
}
