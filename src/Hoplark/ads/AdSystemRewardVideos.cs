using Engine;
using TLAds.UI;
using TLAnalytics.Analytics;
using TLCore.UI;
using TLGameSettings.GameSettings;
using TLXPromo.Events;
using TLXPromo.XPromoAds;

namespace TLAds.Ads;

/// <summary>
/// Rewarded videos at the game's placements, each request answered with one <see cref="AdsManager.VideoResult"/>;
/// while a request waits for an ad the reward-ad blocker retries the show and finally gives it up.
/// </summary>
public sealed class AdSystemRewardVideos : AdSystemBase, RewardAdBlocker.IDelegate
{
    /// <summary>
    /// A null template means no blocker, so a request that finds no ad fails at once.
    /// </summary>
    public interface IDelegate
    {
        Template GetRewardAdBlocker();
    }

    /// <summary>A placement with its reward, for callers that keep them together.</summary>
    public sealed class AdPlacement
    {
        public AdPlacement(string placementName, string rewardName, int rewardAmount)
        {
            PlacementName = placementName;
            RewardName = rewardName;
            RewardAmount = rewardAmount;
        }

        public string PlacementName { get; }
        public string RewardName { get; }
        public int RewardAmount { get; }

        /// <summary>
        /// For example "shop : coins : 50".
        /// </summary>
        public override string ToString() => PlacementName + " : " + RewardName + " : " + RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public const string AD_UNIT_TYPE_REWARD = "reward";
    public const int ERROR_CODE_NO_INTERNET = 520;
    public const string NO_FILL = "NO_FILL";
    public const string AD_SHOWING_ALREADY = "AD_SHOWING_ALREADY";

    /// <summary>
    /// Held from ShowRewardAd until the request is answered. It is also null when the caller passed
    /// no callback, so null does not prove that no request is open.
    /// </summary>
    Action<AdsManager.VideoResult> m_adCallback;
    IDelegate m_delegate;
    /// <summary>
    /// Null when the current request has no blocker. Several handlers use that to choose between
    /// waiting longer and answering now.
    /// </summary>
    RewardAdBlocker m_rewardAdBlocker;

    public AdSystemRewardVideos() => SystemName = "Reward Videos";

    public RewardAdBlocker Blocker => m_rewardAdBlocker;
    internal bool HasPendingCallback => m_adCallback != null;

    public void Initialise(AdsProviderBase provider, IDelegate del) => Initialise(provider, null, del);

    public void Initialise(AdsProviderBase provider, TLXPromo.XPromoAds.XPromoManager xPromoManager, IDelegate del)
    {
        Initialise(provider, xPromoManager);
        m_delegate = del;
        // The events are static and nothing here unsubscribes, so call Initialise once per
        // instance; a second call would handle each notice twice.
        AdsProviderBase.OnRewardedVideoAdLoadedEvent += AdLoadedEvent;
        AdsProviderBase.OnRewardedVideoAdStartedEvent += ProviderAdStartedEvent;
        AdsProviderBase.OnRewardedVideoAdShowFailedEvent += OnProviderShowFailed;
        AdsProviderBase.OnRewardedVideoAdClickedEvent += OnProviderClicked;
        AdsProviderBase.OnRewardedVideoAdRewardedEvent += OnProviderRewarded;
        AdsProviderBase.OnRewardedVideoAdSkippedEvent += OnProviderSkipped;
        XPromoEvents.OnRewardAdStartedEvent += OnXPromoStarted;
        XPromoEvents.OnRewardAdShowFailedEvent += OnXPromoShowFailed;
        XPromoEvents.OnRewardAdRewardedEvent += OnXPromoRewarded;
        XPromoEvents.OnRewardAdSkippedEvent += OnXPromoSkipped;
        XPromoEvents.OnRewardAdClickedEvent += OnXPromoClicked;
    }

    protected override string[] GetWaterfallFromAdsPlacementProvider(AdPlacementProviderWaterfall group) => group.reward;

    protected override void DealProviderAd() => m_adsProvider.DealRewards();

    protected override AdSchema GetNewAdSchema(bool isXPromoAd) => new AdRewardSchema(GetMediatorName(isXPromoAd), m_currentAdLocation);

    protected override void SetAdUniqueIDToSchema(bool isXPromoAd, AdSchema schema)
    {
        // The provider id comes only from an AdsProviderIS with a pending impression. With any
        // other provider, or none, the id is null and the schema is left without one.
        var id = isXPromoAd ? m_xPromoManager?.GetDisplayingRewardAdId()
            : (m_adsProvider as AdsProviderIS)?.PendingRVImpressionData?.GetAdUniqueID();
        if (id != null) schema.SetAdUniqueID(id);
    }

    // ----- requests -----

    /// <summary>Whether the provider has a video, else whether a cross-promotion ad can stand in.</summary>
    public bool CanShowRewardAd(string location) =>
        m_adsProvider != null && m_adsProvider.IsRewardedVideoAvailable(location) || (m_xPromoManager?.IsRewardAdAvailable() ?? false);

    public void ShowRewardAd(string location, Action<AdsManager.VideoResult> onFinish)
    {
        if (IsAdShowing)
        {
            // A full-screen ad is on screen: its own request keeps its callback; this one fails at once.
            SendAdShowRejectedAnalyticEvent(FORMAT_REWARDED, AD_SHOWING_ALREADY);
            Invoke(onFinish, AdsManager.VideoResult.Failed);
            return;
        }
        // A request still waiting for an ad is answered before the new one takes its place.
        if (m_adCallback != null)
        {
            // Removed while the field still points at it; the new request's blocker would
            // otherwise replace the reference and leave the old pop-up behind.
            RemoveRewardAdBlocker();
            CallRewardCallback(AdsManager.VideoResult.Failed);
        }
        // Set before any attempt, because the show calls and the analytics schemas read the
        // placement from this field.
        m_currentAdLocation = location;
        m_adCallback = onFinish;
        // The blocker has to exist before the attempts: a start notice removes it, and a failure
        // notice asks it whether to go on waiting.
        ShowRewardAdBlocker();
        // The order is the priority. A simulated cross-promotion ad returns false here although it
        // was asked to show, so the provider still gets its turn.
        if (TryShowXPromoAd(false)) return;
        if (TryShowProviderAd(location)) return;
        if (TryShowXPromoAd(true)) return;
        // Reaching this point does not end the request when a blocker is up: the callback stays
        // stored until a later notice, or the blocker giving up, answers it.
        SendAdShowRejectedAnalyticEvent(FORMAT_REWARDED, NO_FILL);
        AdAnalytics.AddInstantEvent(new AdNoFillSchema(AD_UNIT_TYPE_REWARD));
        // Without a blocker nothing would ever end this request.
        if (m_rewardAdBlocker == null) CallRewardCallback(AdsManager.VideoResult.Failed);
    }

    void ShowRewardAdBlocker()
    {
        var blocker = AdsSettings.Ad()?.rewardAdBlockerSettings;
        var template = m_delegate?.GetRewardAdBlocker();
        // Missing settings, a disabled blocker or a missing template each leave the field null,
        // and ShowRewardAd then answers a no-fill itself.
        if (blocker == null || !blocker.enabled || template == null) return;
        m_rewardAdBlocker = PopUpBase.ShowPopup<RewardAdBlocker>(template);
        if (m_rewardAdBlocker != null) m_rewardAdBlocker.m_delegate = this;
    }

    /// <summary>True when a cross-promotion reward ad was asked to show (never in simulation mode).</summary>
    bool TryShowXPromoAd(bool noFill)
    {
        var manager = m_xPromoManager;
        if (manager == null || !manager.IsRewardAdAvailable()) return false;
        string adId;
        // The no-fill pass needs the manager's permission but no provider. The first pass needs a
        // provider and the manager's consent to go ahead of it.
        if (noFill)
        {
            if (!manager.IsRewardNoFillAllowed()) return false;
            adId = GenerateUniqueAdId("XPromoRVNoFill");
        }
        else
        {
            if (m_adsProvider == null || !manager.CanDisplayRewardAd(m_adsProvider)) return false;
            // When the provider has a video ready, its pending impression id is used for the
            // cross-promotion ad; a new id is generated only if that gives none.
            adId = m_adsProvider.IsRewardedVideoAvailable(m_currentAdLocation) ? (m_adsProvider as AdsProviderIS)?.PendingRVImpressionData?.GetAdUniqueID() : null;
            adId ??= GenerateUniqueAdId("XPromoRV");
        }
        manager.ShowRewardAd(adId, m_currentAdLocation, m_adsProvider, noFill, () => SendSelvarAdEvent(AdInteraction.SHOWN, true, 0));
        return !IsXPromoSimulationMode();
    }

    /// <summary>
    /// True means only that the show was requested; the outcome arrives later through the provider
    /// events.
    /// </summary>
    bool TryShowProviderAd(string location)
    {
        if (m_adsProvider == null || !m_adsProvider.IsRewardedVideoAvailable(location)) return false;
        m_adsProvider.ShowRewardedVideo(m_currentAdLocation, () => SendSelvarAdEvent(AdInteraction.SHOWN, false, 0));
        return true;
    }

    /// <summary>
    /// Asks again for the stored placement without checking availability; a failure comes back
    /// through AdShowFailedEvent. With no placement or no provider it does nothing.
    /// </summary>
    public void RetryRewardVideo()
    {
        if (!string.IsNullOrEmpty(m_currentAdLocation) && m_adsProvider != null) m_adsProvider.ShowRewardedVideo(m_currentAdLocation, null);
    }

    /// <summary>
    /// Gives the request up. The showing flag is cleared before the callback runs, because a new
    /// ShowRewardAd made inside it would be refused while the flag is set.
    /// </summary>
    public void KillRewardAdBlocker()
    {
        RemoveRewardAdBlocker();
        ClearAdShowing();
        CallRewardCallback(AdsManager.VideoResult.Failed);
        AdEvents.SendAdFailedShowEvent();
    }

    public void RemoveRewardAdBlocker()
    {
        // The pop-up may already have been destroyed elsewhere, so only a live one is destroyed.
        // The field is cleared either way, which makes repeated calls harmless.
        if (m_rewardAdBlocker != null && !m_rewardAdBlocker.IsDestroyed) SceneObject.Destroy(m_rewardAdBlocker.SceneObject);
        m_rewardAdBlocker = null;
    }

    /// <summary>Answers the current request once; a request made from inside the callback keeps its own.</summary>
    public void CallRewardCallback(AdsManager.VideoResult result)
    {
        var callback = m_adCallback;
        // Emptied before the call: a callback that calls ShowRewardAd stores its own here, and
        // clearing afterwards would lose it.
        m_adCallback = null;
        Invoke(callback, result);
    }

    /// <summary>
    /// An exception from the caller is logged and swallowed, so that the steps after the callback,
    /// such as the failed-show event, still run.
    /// </summary>
    static void Invoke(Action<AdsManager.VideoResult> callback, AdsManager.VideoResult result)
    {
        if (callback == null) return;
        try { callback(result); }
        catch (Exception e) { Log.Error("Ads: a rewarded-ad callback threw: " + e.Message); }
    }

    // ----- provider notices -----

    void ProviderAdStartedEvent(CoreAdImpressionData data)
    {
        OnAdStarted();
        // Only the blocker goes. The callback stays stored until the reward, skip or failure
        // notice.
        RemoveRewardAdBlocker();
    }

    void OnProviderShowFailed(int code, string text) => AdShowFailedEvent(code, text, false);

    void OnXPromoStarted(XPromoAdInfo info)
    {
        // A simulated ad must not raise the showing flag or remove the blocker, since the real
        // request is still going on beside it.
        if (IsXPromoSimulationMode()) return;
        OnAdStarted();
        RemoveRewardAdBlocker();
    }

    void OnXPromoShowFailed(int code, string text) => AdShowFailedEvent(code, text, true);

    void OnXPromoRewarded(XPromoAdInfo info) => AdRewardedEvent(true);

    void OnXPromoSkipped(XPromoAdInfo info) => AdSkippedEvent(true);

    void OnXPromoClicked(XPromoAdInfo info) => SendSelvarAdEvent(AdInteraction.CLICKED, true, 0);

    void OnProviderClicked(string location) => SendSelvarAdEvent(AdInteraction.CLICKED, false, 0);

    void OnProviderRewarded() => AdRewardedEvent(false);

    void OnProviderSkipped() => AdSkippedEvent(false);

    void AdRewardedEvent(bool isXPromoAd)
    {
        SendSelvarAdEvent(AdInteraction.REWARDED, isXPromoAd, 0);
        // The event above is recorded for simulated ads too, but they stop here so that the real
        // request keeps its callback.
        if (isXPromoAd && IsXPromoSimulationMode()) return;
        if (!isXPromoAd) TLAttribution.Attribution.FirebaseAdsTracker.FirebaseAdWatchedEvent();
        // Cleared before the caller hears the result, so that it may ask for another ad at once.
        ClearAdShowing();
        // Listeners run before the callback, so one that throws is caught here; otherwise the
        // caller would never get its result.
        try
        {
            AdEvents.SendRewardAdShownEvent(m_currentAdLocation);
            AdEvents.SendAdShownEvent(m_currentAdLocation);
        }
        catch (Exception e) { Log.Error("Ads: a reward-ad-shown listener threw: " + e.Message); }
        CallRewardCallback(AdsManager.VideoResult.Finished);
    }

    /// <summary>
    /// Follows the reward path, shown events included, but answers Skipped and does not report to
    /// the Firebase tracker.
    /// </summary>
    void AdSkippedEvent(bool isXPromoAd)
    {
        SendSelvarAdEvent(AdInteraction.SKIPPED, isXPromoAd, 0);
        if (isXPromoAd && IsXPromoSimulationMode()) return;
        ClearAdShowing();
        try
        {
            AdEvents.SendRewardAdShownEvent(m_currentAdLocation);
            AdEvents.SendAdShownEvent(m_currentAdLocation);
        }
        catch (Exception e) { Log.Error("Ads: a reward-ad-shown listener threw: " + e.Message); }
        CallRewardCallback(AdsManager.VideoResult.Skipped);
    }

    /// <summary>
    /// Decides whether a failure ends the request. Code 520 removes the blocker and answers
    /// FailedNoInternet at once. Any other code is passed to the blocker if there is one: while it
    /// is not finished the request stays open, and once it is finished, or with no blocker, the
    /// answer is Failed.
    /// </summary>
    void AdShowFailedEvent(int code, string text, bool isXPromoAd)
    {
        SendSelvarAdEvent(AdInteraction.FAILED, isXPromoAd, 0);
        if (isXPromoAd && IsXPromoSimulationMode()) return;
        AdsManager.VideoResult result;
        if (code == ERROR_CODE_NO_INTERNET)
        {
            RemoveRewardAdBlocker();
            result = AdsManager.VideoResult.FailedNoInternet;
        }
        else
        {
            if (m_rewardAdBlocker != null)
            {
                m_rewardAdBlocker.AdShowFailed();
                // Returns with the callback, the blocker and the showing flag untouched, so a
                // later notice can still complete the request.
                if (!m_rewardAdBlocker.IsFinished()) return;
                RemoveRewardAdBlocker();
            }
            result = AdsManager.VideoResult.Failed;
        }
        ClearAdShowing();
        CallRewardCallback(result);
        // Sent after the callback, so a request made inside the callback has already started by
        // now.
        AdEvents.SendAdFailedShowEvent();
    }

    void AdLoadedEvent()
    {
        // A loaded video matters here only while a blocker is waiting for one; without it the
        // notice is ignored.
        if (m_rewardAdBlocker == null) return;
        m_rewardAdBlocker.AdLoaded();
        // Not finished means that the request goes on waiting, with its callback still stored.
        if (!m_rewardAdBlocker.IsFinished()) return;
        RemoveRewardAdBlocker();
        // The blocker gave up: the waiting request still gets its one answer.
        CallRewardCallback(AdsManager.VideoResult.Failed);
        AdEvents.SendAdFailedShowEvent();
    }
}
