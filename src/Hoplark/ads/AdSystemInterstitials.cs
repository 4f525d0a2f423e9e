using System.Collections;
using Engine;
using TLAds.UI;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Events;
using TLCore.Stats;
using TLCore.UI;
using TLCore.Utils;
using TLGameCore.Events;
using TLGameSettings.GameSettings;
using TLXPromo.Events;
using TLXPromo.XPromoAds;

namespace TLAds.Ads;

/// <summary>
/// Interstitials at the game's placements and at boot, under the show rules; a request with a finished
/// callback gets the clear pop-up 0.5 s later; settings may ask for a consecutive ad.
/// </summary>
public sealed class AdSystemInterstitials : AdSystemBase
{
    public interface IDelegate
    {
        Template GetInterstitialClearPrefab();
    }

    public const string AD_UNIT_TYPE_INTERSTITIAL = "interstitial";
    public const string SPLASH_INTERSTITIAL_LOCATION = "splash_interstitial";
    public const float INTERSTITIAL_CLEAR_POP_UP_WAIT_TIME = 0.5f;
    public const string ADS_NOT_ENABLED = "ADS_NOT_ENABLED";
    public const string AD_SHOWING_ALREADY = "AD_SHOWING_ALREADY";
    public const string PROVIDER_NOT_READY = "PROVIDER_NOT_READY";
    public const string NO_FILL = "NO_FILL";

    bool m_showConsecutiveAd;
    bool m_isGameStarted;
    bool m_isSplashAdShowAttempted;
    IDelegate m_delegate;
    Action m_adCallback;
    AdsCheckCanShow m_adsCheckCanShow;
    IEnumerator m_interstitialClearPopUpCoroutine;
    ClearInterstitialPopUp m_clearInterstitialPopUp;

    // Counts requests, so that a clear pop-up closing after its request was replaced ends nothing.
    int m_requestNumber;
    // The provider's own ad was shown for the current request: its close or failure already ended the
    // provider's attempt and asked for the next load.
    bool m_providerAdShown;

    public AdSystemInterstitials() => SystemName = "Interstitials";

    public bool ShowConsecutiveAd => m_showConsecutiveAd;
    public bool IsSplashAdShowAttempted => m_isSplashAdShowAttempted;
    public AdsCheckCanShow CheckCanShow => m_adsCheckCanShow;
    internal bool HasPendingCallback => m_adCallback != null;

    public void Initialise(AdsProviderBase provider, IDelegate del) => Initialise(provider, null, del);

    public void Initialise(AdsProviderBase provider, TLXPromo.XPromoAds.XPromoManager xPromoManager, IDelegate del)
    {
        Initialise(provider, xPromoManager);
        m_delegate = del;
        m_adsCheckCanShow = new AdsCheckCanShow();
        CoreEvents.OnSplashScreenCompleted += ShowAdAfterSplashCompleted;
        AdsProviderBase.OnInterstitialAdReadyEvent += TryShowSplashAd;
        AdsProviderBase.OnInterstitialAdLoadFailedEvent += OnLoadFailed;
        AdsProviderBase.OnInterstitialAdShowSucceededEvent += OnShowSucceeded;
        AdsProviderBase.OnInterstitialAdShowFailedEvent += OnShowFailed;
        AdsProviderBase.OnInterstitialAdClickedEvent += OnClicked;
        AdsProviderBase.OnInterstitialAdStartedEvent += OnStarted;
        AdsProviderBase.OnInterstitialAdFinishedEvent += OnFinished;
        XPromoEvents.OnInterstitialAdStartedEvent += OnXPromoStarted;
        XPromoEvents.OnInterstitialAdFinishedEvent += OnXPromoFinished;
        XPromoEvents.OnInterstitialAdShowFailedEvent += OnXPromoShowFailed;
        XPromoEvents.OnInterstitialAdClickedEvent += OnXPromoClicked;
    }

    protected override string[] GetWaterfallFromAdsPlacementProvider(AdPlacementProviderWaterfall group) => group.interstitial;

    protected override void DealProviderAd() => m_adsProvider.DealInterstial();

    protected override AdSchema GetNewAdSchema(bool isXPromoAd) => new AdInterstitialSchema(GetMediatorName(isXPromoAd), m_currentAdLocation);

    protected override void SetAdUniqueIDToSchema(bool isXPromoAd, AdSchema schema)
    {
        var id = isXPromoAd ? m_xPromoManager?.GetDisplayingInterstitialAdId()
            : (m_adsProvider as AdsProviderIS)?.PendingIntImpressionData?.GetAdUniqueID();
        if (id != null) schema.SetAdUniqueID(id);
    }

    public int GetWaterfallIndex() => m_adsProvider?.GetWaterfallIndex() ?? -1;

    public void LoadInterstitial() { }

    // ----- requests -----

    public bool CanShowInterstitial(string location, bool skipCoolDown)
    {
        if (!m_adsEnabled) return false;
        if (!m_adsCheckCanShow.CheckIntLocationAndCoolDown(location, out _, m_showConsecutiveAd, skipCoolDown)) return false;
        return m_adsProvider != null && m_adsProvider.IsInterstitialReady() && !m_adsProvider.IsInterstitialPlacementCapped(location);
    }

    public void TryToShowInterstitial(string location, Action onFinish, bool skipCoolDown)
    {
        bool capped = !string.IsNullOrEmpty(location) && m_adsProvider != null && m_adsProvider.IsInterstitialPlacementCapped(location);
        bool ready = m_adsProvider != null && m_adsProvider.IsInterstitialReady();
        bool xPromoReady = IsXPromoInterstitialAvailable();

        string cause = ADS_NOT_ENABLED;
        bool refused = !m_adsEnabled;
        if (!refused)
        {
            cause = null;
            refused = !m_adsCheckCanShow.CheckIntLocationAndCoolDown(location, out cause, m_showConsecutiveAd, skipCoolDown) || IsAdShowing;
        }

        if (refused && IsAdShowing)
        {
            // The showing ad keeps its own caller; this one is answered at once.
            SendAdShowRejectedAnalyticEvent(FORMAT_FULLSCREEN, AD_SHOWING_ALREADY);
            Invoke(onFinish);
            return;
        }

        AnswerWaitingRequest();
        m_requestNumber++;
        m_providerAdShown = false;
        m_adCallback = onFinish;
        if (refused)
        {
            SendAdShowRejectedAnalyticEvent(FORMAT_FULLSCREEN, cause);
            CallInterstitialCallback();
            return;
        }

        m_currentAdLocation = location;
        if (!capped || ready || xPromoReady)
        {
            CheckProbabilityForConsecutiveAd();
            bool clearPopUpComing = false;
            if (m_adCallback != null)
            {
                clearPopUpComing = m_interstitialClearPopUpCoroutine != null || HasClearTemplate();
                if (m_interstitialClearPopUpCoroutine == null && clearPopUpComing)
                {
                    m_interstitialClearPopUpCoroutine = ShowInterstitialClearPopUp(m_requestNumber);
                    CoroutineHelper.Instance.Run(m_interstitialClearPopUpCoroutine);
                }
            }
            if (TryShowXPromoAd(false)) return;
            if (TryShowProviderAd()) return;
            if (TryShowXPromoAd(true)) return;
            SendAdShowRejectedAnalyticEvent(FORMAT_FULLSCREEN, NO_FILL);
            AdAnalytics.AddInstantEvent(new AdNoFillSchema(AD_UNIT_TYPE_INTERSTITIAL));
            // Without a clear pop-up nothing would ever end this request.
            if (!clearPopUpComing) CallInterstitialCallback();
            return;
        }

        SendAdShowRejectedAnalyticEvent(FORMAT_FULLSCREEN, PROVIDER_NOT_READY);
        CallInterstitialCallback();
    }

    bool HasClearTemplate() => m_delegate?.GetInterstitialClearPrefab() != null;

    /// <summary>A request still waiting when a new one arrives is answered before it is replaced.</summary>
    void AnswerWaitingRequest()
    {
        if (m_adCallback == null || IsAdShowing) return;
        var waiting = m_adCallback;
        m_adCallback = null;
        ClearInterstitialClearPopUp();
        Invoke(waiting);
    }

    void CheckProbabilityForConsecutiveAd()
    {
        var ad = AdsSettings.Ad();
        if (ad == null || !ad.enableDoubleIntSystem || m_showConsecutiveAd) return;
        float draw = Random.Shared.NextSingle();
        var entry = ad.interstitialLocationSettings?.FirstOrDefault(e =>
            e?.location != null && m_currentAdLocation != null && e.location.Contains(m_currentAdLocation, StringComparison.Ordinal));
        m_showConsecutiveAd = entry != null && draw < entry.probability;
    }

    IEnumerator ShowInterstitialClearPopUp(int request)
    {
        var template = m_delegate?.GetInterstitialClearPrefab();
        if (template == null) yield break;
        // Real time: the earnings pop-up may hold the time scale at 0 meanwhile.
        yield return new WaitRealSeconds(INTERSTITIAL_CLEAR_POP_UP_WAIT_TIME);
        // Under a showing ad the pop-up would only wait behind it: the ad's end answers the request instead.
        while (IsAdShowing) yield return null;
        m_clearInterstitialPopUp = PopUpBase.ShowPopup<ClearInterstitialPopUp>(template, () => OnClearPopUpClosed(request));
    }

    /// <summary>
    /// A pop-up whose outro ends after a newer request was made (during the outro, or from the old request's
    /// callback) belongs to a request already answered: it neither answers nor clears the newer one.
    /// </summary>
    void OnClearPopUpClosed(int request)
    {
        if (request != m_requestNumber) return;
        ClearInterstitialAd();
    }

    bool IsXPromoInterstitialAvailable() => m_xPromoManager?.IsInterstitialAdAvailable() ?? false;

    /// <summary>True when a cross-promotion interstitial was asked to show (never in simulation mode).</summary>
    bool TryShowXPromoAd(bool noFill)
    {
        var manager = m_xPromoManager;
        if (manager == null || !manager.IsInterstitialAdAvailable()) return false;
        string adId;
        if (noFill)
        {
            if (!manager.IsInterstitialNoFillAllowed()) return false;
            adId = GenerateUniqueAdId("XPromoIntNoFill");
        }
        else
        {
            if (m_adsProvider == null || !manager.CanDisplayInterstitialAd(m_adsProvider)) return false;
            adId = m_adsProvider.IsInterstitialReady() ? (m_adsProvider as AdsProviderIS)?.PendingIntImpressionData?.GetAdUniqueID() : null;
            adId ??= GenerateUniqueAdId("XPromoInt");
        }
        var provider = m_adsProvider;
        manager.ShowInterstitialAd(adId, m_currentAdLocation, provider, noFill,
            () => SendSelvarAdEvent(AdInteraction.SHOWN, true, provider?.GetWaterfallIndex() ?? -1));
        return !IsXPromoSimulationMode();
    }

    bool TryShowProviderAd()
    {
        if (m_adsProvider == null || !m_adsProvider.IsInterstitialReady()) return false;
        var provider = m_adsProvider;
        m_providerAdShown = true;
        provider.ShowInterstitial(m_currentAdLocation, () => SendSelvarAdEvent(AdInteraction.SHOWN, false, provider.GetWaterfallIndex()));
        return true;
    }

    /// <summary>The clear pop-up's closed callback: ends the request, then lets the provider start over.</summary>
    public void ClearInterstitialAd()
    {
        int request = m_requestNumber;
        m_clearInterstitialPopUp = null;
        CallInterstitialCallback();
        // The callback may have made the next request (the chest flow does): the provider is that one's now,
        // and its ad may be on screen. A provider ad of this request already ended its attempt at its close.
        if (request != m_requestNumber || m_providerAdShown || IsAdShowing) return;
        m_adsProvider?.ClearInterstitial();
    }

    public void CallInterstitialCallback()
    {
        ClearInterstitialClearPopUp();
        var callback = m_adCallback;
        if (callback == null) return;
        m_adCallback = null;
        Invoke(callback);
    }

    public void ClearInterstitialClearPopUp()
    {
        if (m_interstitialClearPopUpCoroutine != null)
        {
            if (CoroutineHelper.Exist) CoroutineHelper.Instance.Stop(m_interstitialClearPopUpCoroutine);
            m_interstitialClearPopUpCoroutine = null;
        }
        if (m_clearInterstitialPopUp != null)
        {
            var popup = m_clearInterstitialPopUp;
            m_clearInterstitialPopUp = null;
            if (!popup.IsDestroyed && ReferenceEquals(ClearInterstitialPopUp.Current, popup)) ClearInterstitialPopUp.ClosePopUp();
        }
    }

    static void Invoke(Action callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error("Ads: an interstitial callback threw: " + e.Message); }
    }

    // ----- provider notices -----

    // An ad on screen (a cross-promotion one while the provider loads) answers its request when it closes.
    void OnLoadFailed(string error)
    {
        if (IsAdShowing) return;
        CallInterstitialCallback();
    }

    void OnShowSucceeded() { }

    void OnShowFailed(string error) => AdShowFailEvent(error, false);

    void OnClicked(string location) => SendSelvarAdEvent(AdInteraction.CLICKED, false, 0);

    void OnStarted(CoreAdImpressionData data) => OnAdStarted();

    void OnFinished(string adUnit) => AdFinishedEvent(false);

    void OnXPromoStarted(XPromoAdInfo info)
    {
        if (!IsXPromoSimulationMode()) OnAdStarted();
    }

    void OnXPromoFinished(XPromoAdInfo info) => AdFinishedEvent(true);

    void OnXPromoShowFailed(string text) => AdShowFailEvent(text, true);

    void OnXPromoClicked(XPromoAdInfo info) => SendSelvarAdEvent(AdInteraction.CLICKED, true, 0);

    void AdFinishedEvent(bool isXPromoAd)
    {
        SendSelvarAdEvent(AdInteraction.CLOSED, isXPromoAd, 0);
        if (isXPromoAd && IsXPromoSimulationMode()) return;
        if (!isXPromoAd) TLAttribution.Attribution.FirebaseAdsTracker.FirebaseAdWatchedEvent();
        var core = Zozidovi.Core;
        if (core != null) core.SetInt(UseStatsManager.INTERSTITIALS_WATCHED, core.GetInt(UseStatsManager.INTERSTITIALS_WATCHED, 0) + 1);
        ClearAdShowing();
        AdEvents.SendInterstitialAdShownEvent(m_currentAdLocation);
        AdEvents.SendAdShownEvent(m_currentAdLocation);
        if (!m_showConsecutiveAd)
        {
            CallInterstitialCallback();
            return;
        }
        var callback = m_adCallback;
        m_adCallback = null;
        ClearInterstitialClearPopUp();
        TryToShowInterstitial(m_currentAdLocation, callback, false);
        m_showConsecutiveAd = false;
    }

    void AdShowFailEvent(string error, bool isXPromoAd)
    {
        if (isXPromoAd && IsXPromoSimulationMode()) return;
        // Cleared first, so that the caller may ask for another ad from inside its callback.
        ClearAdShowing();
        CallInterstitialCallback();
        AdEvents.SendAdFailedShowEvent();
    }

    // ----- splash interstitial -----

    void ShowAdAfterSplashCompleted(bool comingFromSplash)
    {
        TryShowSplashAd();
        GameCoreEvents.GameStageStarted += OnGameStarted;
        CoreEvents.OnSplashScreenCompleted -= ShowAdAfterSplashCompleted;
    }

    void OnGameStarted()
    {
        m_isGameStarted = true;
        GameCoreEvents.GameStageStarted -= OnGameStarted;
    }

    public void TryShowSplashAd()
    {
        if (!CanShowSplashAd()) return;
        m_isSplashAdShowAttempted = true;
        TryToShowInterstitial(SPLASH_INTERSTITIAL_LOCATION, null, true);
    }

    public bool CanShowSplashAd()
    {
        if (m_isSplashAdShowAttempted) return false;
        var splash = AdsSettings.Ad()?.splashInterstitialSettings;
        if (splash == null || splash.showEveryXBoots < 1 || splash.startShowingAfterBoots < 1) return false;
        int boots = Zozidovi.Core?.GetUseStats()?.GetNumberOfBoots() ?? 0;
        if (boots < splash.startShowingAfterBoots || boots % splash.showEveryXBoots != 0) return false;
        if (!CanShowInterstitial(SPLASH_INTERSTITIAL_LOCATION, true)) return false;
        return !m_isGameStarted && !IsAdShowing;
    }
}
