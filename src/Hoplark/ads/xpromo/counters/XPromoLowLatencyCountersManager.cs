/*
 * Counts a player's ad impressions and clicks and decides when to ask for new bid predictions.
 * Events from the mediation provider and from cross-promotion ads end in the Watched and Clicked
 * methods, which update two shared structures: one gathers what is written to the service, the
 * other holds the player's counters as read from it. Read answers refill the second structure and
 * can start a prediction. OnLoadAdCallback is the one way to a prediction request, and its flags
 * are changed by the read answer, the campaigns' arrival and the prediction answer.
 * DoOnApplicationFocus starts the writes and the rereads.
 */
using Engine;
using TLAds.Ads;
using TLAnalytics.Analytics;
using TLServer.Requests;

namespace TLXPromo.LowLatency;

/// <summary>
/// Keeps the per-player counters of ad impressions and clicks that the cross-promotion selection feeds on,
/// in step with the low-latency counter service, and asks the backend for bid predictions at ad-load
/// moments. Created once by the cross-promotion manager, which it calls back for the lifetime value and
/// the predictions; it lives as long as the process and never unsubscribes.
/// </summary>
public partial class XPromoLowLatencyCountersManager
{
    public const string INTERSTITIAL_AD_TYPE = "interstitial";
    public const string REWARDED_AD_TYPE = "reward";

    readonly XPromoReadRequest m_readRequests;
    readonly XPromoWriteRequest m_writeRequests;
    readonly XPromoPredictWriteRequest m_writePredictRequest;
    /// <summary>
    /// The write structure and the write request are handed this same instance, so it must be
    /// updated in place; a replacement would leave them with the old one.
    /// </summary>
    readonly LowLatencyClientReadStructure m_readServerStructure;
    readonly LowLatencyClientWriteStructure m_writeServerStructure;
    readonly IXPromoCountersOwner m_xPromoManager;
    string m_currentGameSessionID;
    /// <summary>
    /// Set by a read answer and not cleared afterwards, so a later reread does not close the
    /// prediction gate again.
    /// </summary>
    bool m_receivedReadRequest;
    bool m_firstAdHasBeenLoadedAlready;
    bool m_predictRequestInProgress;
    bool m_receivedXPromoCampaings;
    /// <summary>
    /// True means a click of that kind was already counted since its last impression. Watch, click,
    /// click gives one click; the next watch sets the entry to false and the following click counts
    /// again.
    /// </summary>
    readonly Dictionary<CurrentAdHasBeenClicked, bool> m_adTypesToDisplay = new();

    public XPromoLowLatencyCountersManager(IXPromoCountersOwner xPromoManager)
    {
        // Every kind gets an entry up front because the click methods read the dictionary by
        // index, which throws on a missing key; Guard would then swallow the exception and the
        // click would be lost.
        foreach (var kind in Enum.GetValues<CurrentAdHasBeenClicked>()) m_adTypesToDisplay[kind] = false;
        m_xPromoManager = xPromoManager;
        // The order matters: the write structure takes the read structure and the session ID, and
        // the requests take both structures, so each must exist before it is passed on.
        m_readServerStructure = new LowLatencyClientReadStructure();
        m_currentGameSessionID = AnalyticsManager.SESSION_ID;
        m_writeServerStructure = new LowLatencyClientWriteStructure(xPromoManager, m_readServerStructure, m_currentGameSessionID);
        m_writeRequests = new XPromoWriteRequest(ServerWriteResponse, m_readServerStructure, m_writeServerStructure);
        m_readRequests = new XPromoReadRequest(ServerReadResponse, this);
        m_writePredictRequest = new XPromoPredictWriteRequest(ServerXPromoPredictResponse, m_writeServerStructure);
        // Comes last, so that no ad event can reach a handler while the fields it uses are still
        // null.
        SetUPCallBacks();
    }

    // ----- read-outs for the owner, debugging and tests -----

    public LowLatencyClientReadStructure ReadStructure => m_readServerStructure;
    public LowLatencyClientWriteStructure WriteStructure => m_writeServerStructure;
    public bool HasReceivedReadRequest => m_receivedReadRequest;
    public bool IsPredictRequestInProgress => m_predictRequestInProgress;
    public string CurrentGameSessionID => m_currentGameSessionID;

    public Dictionary<string, Xpromo> GetStoredCreatives() => m_writeServerStructure?.GetStoredCreatives() ?? new Dictionary<string, Xpromo>();

    /// <summary>
    /// The provider's events keep a reference to this instance, so a second instance would react to
    /// the same ads as well.
    /// </summary>
    void SetUPCallBacks()
    {
        AdsProviderBase.OnInterstitialAdLoadEvent += OnInterstitialLoaded;
        AdsProviderBase.OnRewardedAdLoadEvent += OnRewardedLoaded;
        AdsProviderBase.OnInterstitialAdClickedEvent += OnMediatorInterstitialClicked;
        AdsProviderBase.OnInterstitialAdStartedEvent += OnMediatorInterstitialWatched;
        AdsProviderBase.OnRewardedVideoAdClickedEvent += OnMediatorRewardedClicked;
        AdsProviderBase.OnRewardedVideoAdStartedEvent += OnMediatorRewardedWatched;
        // A failure in the owner is logged here instead of leaving the constructor, so the
        // provider's ads subscribed above are still counted.
        try { m_xPromoManager?.SubscribeCountersToXPromoAdEvents(this); }
        catch (Exception e) { Log.Exception(e, "Counters: the cross-promotion ad events could not be subscribed"); }
    }

    void OnInterstitialLoaded() => OnLoadAdCallback(INTERSTITIAL_AD_TYPE);
    void OnRewardedLoaded() => OnLoadAdCallback(REWARDED_AD_TYPE);

    // ----- the mediation provider's ads -----

    public void OnMediatorInterstitialWatched(CoreAdImpressionData data) => Guard(() => MediatorWatched(data, false));
    public void OnMediatorRewardedWatched(CoreAdImpressionData data) => Guard(() => MediatorWatched(data, true));
    public void OnMediatorInterstitialClicked(string location) => Guard(() => MediatorClicked(false));
    public void OnMediatorRewardedClicked(string location) => Guard(() => MediatorClicked(true));

    void MediatorWatched(CoreAdImpressionData data, bool rewarded)
    {
        data?.SetAdUnitType(rewarded ? REWARDED_AD_TYPE : INTERSTITIAL_AD_TYPE);
        // An impression without data still counts: it is recorded with empty texts and a value of
        // 0, so the written impressions keep step with the read structure's count below.
        if (data != null) m_writeServerStructure.AddImpressionMediator(data);
        else m_writeServerStructure.AddImpressionMediator(new CoreAdImpressionData("", rewarded ? REWARDED_AD_TYPE : INTERSTITIAL_AD_TYPE, "", 0f));
        m_readServerStructure.SetMediatorImpressions(rewarded);
        m_adTypesToDisplay[rewarded ? CurrentAdHasBeenClicked.MediatorRewarded : CurrentAdHasBeenClicked.MediatorInterstitial] = false;
    }

    void MediatorClicked(bool rewarded)
    {
        var kind = rewarded ? CurrentAdHasBeenClicked.MediatorRewarded : CurrentAdHasBeenClicked.MediatorInterstitial;
        if (m_adTypesToDisplay[kind]) return;
        m_adTypesToDisplay[kind] = true;
        // The creative ID is null because a provider's ad has no cross-promotion creative;
        // XPromoClicked passes a real one.
        m_writeServerStructure.AddClick(rewarded ? REWARDED_AD_TYPE : INTERSTITIAL_AD_TYPE, null);
        m_readServerStructure.SetMediatorClicks(rewarded);
    }

    // ----- the cross-promotion ads -----

    public void OnXpromoInterstitialWatched(IXPromoCountedAd adInfo) => Guard(() => XPromoWatched(adInfo, false));
    public void OnXPromoRewardedWatched(IXPromoCountedAd adInfo) => Guard(() => XPromoWatched(adInfo, true));
    public void OnXpromoInterstitialClicked(IXPromoCountedAd adInfo) => Guard(() => XPromoClicked(adInfo, false));
    public void OnXPromoRewardedClicked(IXPromoCountedAd adInfo) => Guard(() => XPromoClicked(adInfo, true));

    void XPromoWatched(IXPromoCountedAd adInfo, bool rewarded)
    {
        if (adInfo == null) return;
        var word = rewarded ? REWARDED_AD_TYPE : INTERSTITIAL_AD_TYPE;
        // Set before the ad is handed to the structures, so that they find the ad-unit word on it.
        adInfo.AdUnitType = word;
        // The lookup runs before this impression is recorded, so it sees the stored creatives as
        // they were before this ad.
        CheckIfCreativeExistsAndDoServerRequest(adInfo.CampaignCreativeID);
        m_writeServerStructure.AddImpressionXPromo(adInfo);
        m_readServerStructure.SetXpromoImpressions(rewarded);
        m_readServerStructure.AddCreativeDataImpressions(adInfo);
        // A started cross-promotion ad also counts as a moment to ask for predictions, just like a
        // load event from the provider.
        OnLoadAdCallback(word);
        m_adTypesToDisplay[rewarded ? CurrentAdHasBeenClicked.XPromoRewarded : CurrentAdHasBeenClicked.XPromoInterstitial] = false;
    }

    void XPromoClicked(IXPromoCountedAd adInfo, bool rewarded)
    {
        if (adInfo == null) return;
        var kind = rewarded ? CurrentAdHasBeenClicked.XPromoRewarded : CurrentAdHasBeenClicked.XPromoInterstitial;
        if (m_adTypesToDisplay[kind]) return;
        m_adTypesToDisplay[kind] = true;
        m_writeServerStructure.AddClick(rewarded ? REWARDED_AD_TYPE : INTERSTITIAL_AD_TYPE, adInfo.CampaignCreativeID);
        m_readServerStructure.SetXpromoClicks(rewarded);
        m_readServerStructure.AddCreativeDataClicks(adInfo);
    }

    /// <summary>
    /// Asks the service for a creative's counters only when its ID is not null and not among the
    /// stored creatives; the answer arrives in GetServerCreativeReadResponseStructure.
    /// </summary>
    public void CheckIfCreativeExistsAndDoServerRequest(string creativeID)
    {
        if (creativeID == null || GetStoredCreatives().ContainsKey(creativeID)) return;
        m_readRequests.DoServerCreativeReadRequest(GetServerCreativeReadResponseStructure, creativeID);
    }

    // ----- answers -----

    public void GetServerCreativeReadResponseStructure(Dictionary<string, object> table)
    {
        if (table == null || table.Count == 0) return;
        m_readServerStructure.AddCreativeDataFromReadRequest(table);
    }

    /// <summary>
    /// Opens the read part of the prediction gate whatever the table holds, then makes up for an ad
    /// moment that came before the answer.
    /// </summary>
    public void ServerReadResponse(Dictionary<string, object> table)
    {
        m_readServerStructure.SetPlayerReadDataStructure(table);
        m_receivedReadRequest = true;
        DoFirstPredictRequest();
    }

    void DoFirstPredictRequest()
    {
        if (!m_firstAdHasBeenLoadedAlready) return;
        // OnLoadAdCallback sets the flag again at its end, so the next read answer also tries for
        // a prediction.
        m_firstAdHasBeenLoadedAlready = false;
        OnLoadAdCallback(REWARDED_AD_TYPE);
    }

    /// <summary>The prediction gate: one request at a time, after the first read has ended and the campaigns have arrived.</summary>
    public void OnLoadAdCallback(string adType)
    {
        if (m_receivedReadRequest && !m_predictRequestInProgress && m_receivedXPromoCampaings && m_writePredictRequest != null)
        {
            // Raised before the request goes out: if the answer came back within the call, raising
            // it afterwards would leave the gate shut.
            m_predictRequestInProgress = true;
            m_writePredictRequest.DoXPromoPredictRequest(adType, null, false, 0f, null);
        }
        // Remembered even when the gate is closed. If the campaigns arrive before the first read
        // answer, nothing is sent then, but the answer finds this flag set and asks for a "reward"
        // prediction.
        m_firstAdHasBeenLoadedAlready = true;
    }

    public void SetHasReceivedXPromoCampaings()
    {
        m_receivedXPromoCampaings = true;
        OnLoadAdCallback(INTERSTITIAL_AD_TYPE);
    }

    public void ServerXPromoPredictResponse(List<XPromoPredict> predictions)
    {
        // Cleared before the null check and the hand-over, so neither an empty-handed answer nor a
        // failing owner blocks later predictions.
        m_predictRequestInProgress = false;
        if (predictions == null) return;
        try { m_xPromoManager?.SetXPromoPredictResponse(predictions); }
        catch (Exception e) { Log.Exception(e, "Counters: the predictions could not be handed on"); }
    }

    /// <summary>Nothing invokes it: a write's answer only clears the written impressions.</summary>
    public void ServerWriteResponse(Dictionary<string, object> table) { }

    // ----- pause and resume -----

    /// <summary>With false (resume) the counters are written; with true (pause) they are reread when the analytics session changed.</summary>
    public void DoOnApplicationFocus(bool hasFocus) => Guard(() =>
    {
        if (!hasFocus)
        {
            // Without player data there is nothing to bring up to date, so no write is sent.
            if (m_readServerStructure.GetCurrentPlayerData() == null) return;
            float ltv = 0f;
            // A missing owner or a failed read gives 0, and the write still goes ahead with that
            // value.
            try { ltv = m_xPromoManager?.GetCurrentLtv() ?? 0f; }
            catch (Exception e) { Log.Exception(e, "Counters: the lifetime value could not be read"); }
            m_readServerStructure.SetPlayerLTV(ltv);
            m_writeRequests.DoServerWriteRequest();
            return;
        }
        var session = AnalyticsManager.SESSION_ID;
        // A null or empty session ID never counts as unchanged, so it leads to a reread.
        if (!string.IsNullOrEmpty(session) && session == m_currentGameSessionID) return;
        m_readRequests.DoServerReadRequest(ServerReadResponse);
        m_writeServerStructure.CheckForNewSessionID(session);
        m_currentGameSessionID = session;
    });

    /// <summary>
    /// Logs an exception instead of passing it on, so a counting failure does not reach the code
    /// that raised the ad event.
    /// </summary>
    static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, "Counters: an ad event could not be counted"); }
    }
}
