/*
 * Runs rewarded videos from load to outcome, where the SDK may report the reward and the close in
 * either order. ShowAd opens a pairing, OnRewarded and OnClosed each set a flag, and whichever
 * completes the pair calls GiveReward. A close without a reward starts WaitBeforeSkippingAd, which
 * reports a skip unless a reward arrives first. Reward, skip and failed show all end the pairing
 * through EndShow, replace the impression record and ask for the next video.
 */
using System.Collections;
using Engine;
using TLAnalytics.Analytics;
using TLCore.Utils;
using Vendors.Mediation;

namespace TLAds.Ads;

/// <summary>
/// The adapter's rewarded format: loads on request, shows at a placement, and pairs the SDK's reward and
/// close of one show: a reward before the close, or up to 0.5 s after it, is a reward; else a skip.
/// </summary>
public sealed class ISRewardVideosProvider
{
    /// <summary>
    /// Seconds a close waits for its reward. With a close at 10.0 s, a reward at 10.3 s still
    /// counts; one at 10.6 s finds the show ended and is ignored.
    /// </summary>
    public const float AD_REWARD_MAX_WAIT_TIME = 0.5f;

    readonly AdsProviderIS m_adsProvider;
    readonly MediationSdk m_sdk;
    int m_retryAttempt;
    string m_currentAdLocation;
    bool m_isAdRewarded;
    bool m_isAdClosed;
    /// <summary>
    /// Non-null while a closed show waits for a late reward; OnRewarded reads it to tell whether
    /// the skip can still be prevented.
    /// </summary>
    IEnumerator m_skipAdCoroutine;
    // The show whose reward and close are being paired; a reward outside it belongs to no show.
    bool m_showInProgress;
    /// <summary>
    /// Auction id of the opened ad, null until OnOpened; while null it cannot rule a callback out.
    /// </summary>
    string m_showAuctionId;

    public ISRewardVideosProvider(AdsProviderIS adsProvider)
    {
        m_adsProvider = adsProvider;
        m_sdk = adsProvider.Sdk;
        PendingImpressionData = new ISImpressionDataWrapper();
        m_sdk.RewardedReady += OnReady;
        m_sdk.RewardedLoadFailed += OnLoadFailed;
        m_sdk.RewardedOpened += OnOpened;
        m_sdk.RewardedShowFailed += OnShowFailed;
        m_sdk.RewardedClicked += OnClicked;
        m_sdk.RewardedRewarded += OnRewarded;
        m_sdk.RewardedClosed += OnClosed;
        m_sdk.ImpressionDataReady += OnImpressionData;
        // Needs the record and the handlers above, since LoadAd stamps the record and the SDK
        // answers through the events.
        LoadAd();
    }

    public ISImpressionDataWrapper PendingImpressionData { get; private set; }
    public int RetryAttempt => m_retryAttempt;
    public bool IsAdReady => m_sdk.IsRewardedVideoAvailable();

    public void LoadAd()
    {
        if (!m_sdk.IsRewardedVideoAvailable())
        {
            PendingImpressionData.StartLoad();
            m_sdk.LoadRewardedVideo();
        }
        m_adsProvider.OnRewardedAdLoad();
    }

    public void ShowAd(string placement)
    {
        m_currentAdLocation = placement;
        if (!m_sdk.IsRewardedVideoAvailable()) return;
        m_adsProvider.SendCustomImpressionData<AdImpressionEarlySchema>(PendingImpressionData, false);
        // Leftover flags or a waiting skip from an earlier show would otherwise decide the outcome
        // of this one.
        ClearAdFlags();
        m_showInProgress = true;
        m_showAuctionId = null;
        m_sdk.ShowRewardedVideo(placement);
    }

    public void AdAttemptCompleted() => PendingImpressionData = new ISImpressionDataWrapper();

    public void GiveReward()
    {
        // The show ends before the provider is told, so a repeated reward callback no longer
        // matches a running show and cannot pay twice.
        EndShow();
        m_adsProvider.OnRewardedVideoAdRewarded();
        AdAttemptCompleted();
        LoadAd();
    }

    public void ClearAdFlags()
    {
        m_isAdRewarded = false;
        m_isAdClosed = false;
        // Exist is checked first so that clearing flags does not touch Instance when there is no
        // helper.
        if (m_skipAdCoroutine != null && CoroutineHelper.Exist) CoroutineHelper.Instance.Stop(m_skipAdCoroutine);
        m_skipAdCoroutine = null;
    }

    void EndShow()
    {
        ClearAdFlags();
        m_showInProgress = false;
        m_showAuctionId = null;
    }

    public IEnumerator WaitBeforeSkippingAd()
    {
        // Real time: the pairing must end while a pop-up holds the time scale at 0.
        yield return new WaitRealSeconds(AD_REWARD_MAX_WAIT_TIME);
        // Cleared before EndShow, because ClearAdFlags would otherwise stop the very coroutine
        // that is running here.
        m_skipAdCoroutine = null;
        EndShow();
        m_adsProvider.OnRewardedVideoAdSkipped();
        AdAttemptCompleted();
        LoadAd();
    }

    public void OnApplicationPause(bool isPaused) => PendingImpressionData.OnApplicationPause(isPaused);

    public IEnumerator WaitAndDo(float time, Action action) => AdsProviderIS.WaitAndDo(time, action);

    void OnReady(MediationAdInfo info)
    {
        m_retryAttempt = 0;
        PendingImpressionData.AdLoaded(info);
        m_adsProvider.SendCustomImpressionData<AdImpressionLoadedSchema>(PendingImpressionData, false);
        m_adsProvider.OnRewardedVideoAdLoaded();
    }

    void OnLoadFailed(MediationError error)
    {
        m_retryAttempt++;
        // The wait grows from the count of failures in a row, starting at 1; OnReady resets it.
        // LoadAd asks the SDK again whether a video is available, so a retry that has become
        // needless requests nothing.
        CoroutineHelper.Instance.Run(WaitAndDo(AdsProviderIS.RetryWaitSeconds(m_retryAttempt), LoadAd));
    }

    void OnOpened(MediationAdInfo info)
    {
        m_showAuctionId = info?.AuctionId;
        var data = new CoreAdImpressionData(PendingImpressionData.GetAdUniqueID(), null, m_currentAdLocation, (float)PendingImpressionData.GetRevenue());
        m_adsProvider.OnRewardedVideoAdStarted(data);
    }

    void OnShowFailed(MediationError error, MediationAdInfo info)
    {
        EndShow();
        // A missing error is reported as code 0 with a null description.
        m_adsProvider.OnRewardedVideoAdShowFailed(error?.Code ?? 0, error?.Description);
        // Sent before AdAttemptCompleted, while the pending record still belongs to the failed ad.
        m_adsProvider.SendCustomImpressionData<AdImpressionErrorSchema>(PendingImpressionData, false);
        AdAttemptCompleted();
        // A failed show used up the loaded video: ask for the next one.
        LoadAd();
    }

    void OnClicked(string placement, MediationAdInfo info) => m_adsProvider.OnRewardedVideoAdClicked(m_currentAdLocation);

    void OnRewarded(string placement, MediationAdInfo info)
    {
        if (!BelongsToCurrentShow(info))
        {
            Log.Warning("Ads: a rewarded callback outside its show was ignored");
            return;
        }
        m_isAdRewarded = true;
        // After the close the reward is given here; before it, the flag alone is kept and OnClosed
        // gives the reward.
        if (m_isAdClosed && m_skipAdCoroutine != null) GiveReward();
    }

    void OnClosed(MediationAdInfo info)
    {
        if (!BelongsToCurrentShow(info)) return;
        m_isAdClosed = true;
        if (m_isAdRewarded)
        {
            GiveReward();
            return;
        }
        m_skipAdCoroutine = WaitBeforeSkippingAd();
        CoroutineHelper.Instance.Run(m_skipAdCoroutine);
    }

    bool BelongsToCurrentShow(MediationAdInfo info)
    {
        if (!m_showInProgress) return false;
        // Ids are compared when both are known; a missing id on either side is accepted, so a
        // reward without ad info still counts during a show.
        return m_showAuctionId == null || info?.AuctionId == null || string.Equals(m_showAuctionId, info.AuctionId, StringComparison.Ordinal);
    }

    void OnImpressionData(MediationImpressionData data)
    {
        if (data?.AdUnit != MediationAdUnits.REWARDED_VIDEO) return;
        PendingImpressionData.AdPaid(data);
        m_adsProvider.SendCustomImpressionData<AdImpressionStandardSchema>(PendingImpressionData, true);
    }
}
