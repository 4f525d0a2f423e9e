/*
 * Carries a cross-promotion ad from the server's campaign set to the screen. The answer fills the
 * lanes of all ads; one ad per lane is preselected, its stage files are cached, and a display
 * driver is made once they are present. SelectNextAd then picks one ad per type from the
 * preselected ones, and the ad systems ask about that ad through the ready check and the bid gate
 * before they call a show. When a show ends, the ad is cleared and its type gets a new selection.
 * The tables have no lock, so callbacks must not run at the same time as other calls.
 */
using System.Globalization;
using Engine;
using Engine.Device;
using TLAds.Ads;
using TLAnalytics.Analytics;
using TLAttribution.Attribution;
using TLCore;
using TLCore.SaveData;
using TLGameSettings.GameSettings;
using TLServer.Requests;
using TLServer.Server;
using TLXPromo.Events;
using TLXPromo.UI;
using Vendors.Mediation;
using static TLServer.Requests.XPromoCampaignExtensions;
using static TLServer.Requests.XPromoCreativeExtensions;

namespace TLXPromo.XPromoAds;

/// <summary>
/// The maker's own full-screen cross-promotion ads: campaign lanes per ad type, preselection by chance
/// (testing) and by prediction (machine learning), the stage files' cache, the display drivers, the bid
/// and LTV gate the ad systems ask, and the show with its outcomes.
/// </summary>
public class XPromoManager : TLCore.WebResources.WebResourcesManager.IDelegate, XPromoServer.IDelegate
{
    public const string SDK_VERSION = "5.7.1";

    static readonly AdType[] s_adTypes = { AdType.INTERSTITIAL, AdType.REWARD, AdType.BANNER, AdType.BIG_BANNER };

    /// <summary>
    /// Candidates by type and lane, replaced as a whole by InitializeXPromoAds.
    /// </summary>
    readonly XPromoLanesGroup<List<XPromoAd>> m_allAds = new();
    readonly XPromoLanesGroup<XPromoAd> m_preselectedAds = new();
    /// <summary>
    /// Holds a driver only after the stage files of the lane's preselected ad are cached and until
    /// a show takes it.
    /// </summary>
    readonly XPromoLanesGroup<DisplayDriverManager> m_adDisplayers = new();
    /// <summary>
    /// The one ad per type that the ready check, the gate and the show use; it is chosen from the
    /// preselected ads and may have no driver yet.
    /// </summary>
    readonly Dictionary<AdType, XPromoAd> m_selectedAds = new();
    /// <summary>
    /// Set when a show begins and removed by ClearAd. It can name another ad than m_selectedAds if
    /// the selection changes during the show.
    /// </summary>
    readonly Dictionary<AdType, XPromoAdInfo> m_displayingAdInfo = new();
    readonly IXPromoCounters m_xPromoCountersManager;
    bool m_isDeviceSupported;
    /// <summary>
    /// The server's figure from the last campaign set; revenue seen in this run is kept apart in
    /// m_ltvSinceBoot, and GetCurrentLtv adds the two.
    /// </summary>
    float m_lifetimeLtv;
    float m_ltvSinceBoot;
    readonly Server m_server;
    XPromoServer m_xpromoServer;
    readonly MediationSdk m_sdk;

    public XPromoManager(Server server)
    {
        m_isDeviceSupported = true;
        m_sdk = MediationSdk.Current;
        if (m_sdk != null)
        {
            // The three notices feed one handler, which adds the revenue of the ad to
            // m_ltvSinceBoot.
            m_sdk.RewardedClosed += OnIronSourceAdImpressionPaidEvent;
            m_sdk.InterstitialClosed += OnIronSourceAdImpressionPaidEvent;
            m_sdk.BannerLoaded += OnIronSourceAdImpressionPaidEvent;
        }
        GameSettingsEvents.GameSettingsUpdated += UpdateAdSettings;
        m_server = server;
        m_xPromoCountersManager = TLXPromo.LowLatency.XPromoLowLatencyCountersManager.For(this);
        // With no campaign set this only creates empty TESTING and ML lists, so lookups find a
        // list before the server has answered.
        InitializeXPromoAds(null, null);
    }

    public IXPromoCounters CountersManager => m_xPromoCountersManager;
    public bool IsDeviceSupported => m_isDeviceSupported;
    public float LifetimeLtv => m_lifetimeLtv;
    public float LtvSinceBoot => m_ltvSinceBoot;
    internal XPromoLanesGroup<List<XPromoAd>> AllAds => m_allAds;
    internal XPromoLanesGroup<XPromoAd> PreselectedAds => m_preselectedAds;
    internal XPromoLanesGroup<DisplayDriverManager> AdDisplayers => m_adDisplayers;
    internal IReadOnlyDictionary<AdType, XPromoAd> SelectedAds => m_selectedAds;

    /// <summary>
    /// Gives null while any link of the chain is missing, so callers must choose their own default.
    /// </summary>
    static XPromoSettings Settings() => Zozidovi.GameSettings?.GetGameSettings()?.xPromoSettings;

    // ----- questions of the ad systems -----

    public bool IsInterstitialAdAvailable() => IsAdReady(AdType.INTERSTITIAL);
    public bool IsRewardAdAvailable() => IsAdReady(AdType.REWARD);
    public bool CanDisplayInterstitialAd(AdsProviderBase provider) => CanDisplay(AdType.INTERSTITIAL, provider);
    public bool CanDisplayRewardAd(AdsProviderBase provider) => CanDisplay(AdType.REWARD, provider);
    public bool IsInterstitialNoFillAllowed() => Settings()?.interstitialNoFillAllowed ?? false;
    public bool IsRewardNoFillAllowed() => Settings()?.rewardNoFillAllowed ?? false;
    public bool SimulationMode() => Settings()?.simulationMode ?? false;
    /// <summary>
    /// Read from the core's stored values; ShowFullScreenAd raises it by one per show.
    /// </summary>
    public int GetImpressionsCount() => Zozidovi.Core?.GetInt(BucketXPromo.IMPRESSIONS_COUNT, 0) ?? 0;

    public void ShowInterstitialAd(string adUniqueId, string adLocation, AdsProviderBase provider, bool providerNoFill, Action adShowCalledCallback) =>
        ShowFullScreenAd(AdType.INTERSTITIAL, adUniqueId, adLocation, provider, providerNoFill, adShowCalledCallback);

    public void ShowRewardAd(string adUniqueId, string adLocation, AdsProviderBase provider, bool providerNoFill, Action adShowCalledCallback) =>
        ShowFullScreenAd(AdType.REWARD, adUniqueId, adLocation, provider, providerNoFill, adShowCalledCallback);

    public string GetDisplayingInterstitialAdId() => m_displayingAdInfo.TryGetValue(AdType.INTERSTITIAL, out var i) ? i.adUnitId : null;
    public string GetDisplayingRewardAdId() => m_displayingAdInfo.TryGetValue(AdType.REWARD, out var i) ? i.adUnitId : null;

    /// <summary>
    /// The value compared with a campaign's minLtv: a lifetime of 1.50 and 0.25 earned since boot
    /// give 1.75.
    /// </summary>
    public float GetCurrentLtv() => m_lifetimeLtv + m_ltvSinceBoot;

    public void DoOnApplicationFocus(bool flag)
    {
        try { m_xPromoCountersManager.DoOnApplicationFocus(flag); }
        catch (Exception e) { Log.Exception(e, "[XPromo] counters on focus"); }
    }

    public bool ShouldForceXPromoAds() => false;
    public bool ShouldForceLaneType(XPromoLaneType laneType) => false;

    // ----- settings and campaign set -----

    void UpdateAdSettings()
    {
        try
        {
            TryToRequestAds();
            var settings = Settings();
            if (settings != null) XPromoAd.s_campaignIndexResetTime = settings.testingAdsResetTime;
            CheckDeviceRequirements();
            PreselectTestingAdForAllTypes();
        }
        catch (Exception e) { Log.Exception(e, "[XPromo] settings update"); }
    }

    /// <summary>
    /// Asks for the campaign set at once when a player id is known, otherwise waits for the
    /// NewPlayer notice. Without settings, or with cross-promotion switched off, nothing is asked
    /// and the ads already held stay.
    /// </summary>
    void TryToRequestAds()
    {
        var settings = Settings();
        if (settings == null || !settings.enableXPromo) return;
        m_xpromoServer = new XPromoServer(this);
        var playerId = Zozidovi.Server?.GetPlayerID() ?? m_server?.GetAuthPlayer()?.authPlayerId;
        if (!string.IsNullOrEmpty(playerId)) m_xpromoServer.GetXPromo(SDK_VERSION);
        else
        {
            // One listener however many settings updates come first: each would otherwise ask again.
            ServerEvents.NewPlayer -= HandleNewPlayer;
            ServerEvents.NewPlayer += HandleNewPlayer;
        }
    }

    void HandleNewPlayer(TLServer.Requests.Player player)
    {
        try { m_xpromoServer?.GetXPromo(SDK_VERSION); }
        catch (Exception e) { Log.Exception(e, "[XPromo] campaign request for a new player"); }
    }

    /// <summary>
    /// Unknown settings count as supported. With a required size of 4096, a device reporting 3000
    /// is refused and one reporting 4096 passes.
    /// </summary>
    void CheckDeviceRequirements()
    {
        var settings = Settings();
        m_isDeviceSupported = settings == null || DeviceInfo.SystemMemoryMB >= settings.systemMemorySize;
    }

    /// <summary>
    /// Turns the hits into creatives and the helper object into the campaign set, then rebuilds the
    /// lanes and preselects from them. The order matters: the preselection needs both the new lanes
    /// and a current device check. A missing handler gives no creatives and no campaign set, which
    /// leaves the lanes empty.
    /// </summary>
    public virtual void GetXPromoFromServerSuccess(ResponseObjectHandler handler)
    {
        try
        {
            var creatives = new List<XPromoCreative>();
            int count = handler?.GetNumHits() ?? 0;
            for (int i = 0; i < count; i++)
                if (handler.GetHitFromIndex<XPromoCreative>(i) is { } creative) creatives.Add(creative);
            var campaignSet = handler?.GetHelperObject<XPromoStruct>();
            CheckDeviceRequirements();
            InitializeXPromoAds(campaignSet, creatives);
            m_xPromoCountersManager.SetHasReceivedXPromoCampaings();
            PreselectTestingAdForAllTypes();
        }
        catch (Exception e) { Log.Exception(e, "[XPromo] campaign set"); }
    }

    public virtual void GetXPromoCacheFromServer(ResponseObjectHandler handler) { }

    public virtual void GetXPromoFromServerFail() { }

    /// <summary>
    /// Replaces the TESTING and ML lists of every type with fresh ones, then joins campaigns to
    /// creatives. Preselected and selected ads are not touched here; the caller preselects
    /// afterwards. With no campaign set the lists stay empty and the lifetime LTV keeps its value.
    /// </summary>
    internal void InitializeXPromoAds(XPromoStruct campaignSet, List<XPromoCreative> creatives)
    {
        foreach (var type in s_adTypes)
        {
            m_allAds.Add(type, XPromoLaneType.TESTING, new List<XPromoAd>());
            m_allAds.Add(type, XPromoLaneType.ML, new List<XPromoAd>());
        }
        if (campaignSet == null) return;
        m_lifetimeLtv = campaignSet.currentLtv;
        // Two creatives with one id: the first one answered is used.
        var byId = new Dictionary<string, XPromoCreative>(StringComparer.Ordinal);
        foreach (var creative in creatives ?? new List<XPromoCreative>())
            if (creative?.objectID != null) byId.TryAdd(creative.objectID, creative);
        // The list keeps the order in which campaign ids first appear, and the dictionary finds a
        // group by id. Ordered campaigns A and B followed by a weighted A give the groups [A, A]
        // and [B].
        var groups = new List<List<XPromoCampaign>>();
        var groupOf = new Dictionary<string, List<XPromoCampaign>>(StringComparer.Ordinal);
        foreach (var campaign in (campaignSet.orderedCampaigns ?? Array.Empty<XPromoCampaign>()).Concat(campaignSet.weightedCampaigns ?? Array.Empty<XPromoCampaign>()))
        {
            if (campaign == null) continue;
            // Campaigns without an id fall together into one group under the empty key.
            var key = campaign.campaignID ?? "";
            if (!groupOf.TryGetValue(key, out var group))
            {
                groupOf[key] = group = new List<XPromoCampaign>();
                groups.Add(group);
            }
            group.Add(campaign);
        }
        foreach (var group in groups)
        {
            // The first campaign of a group decides the creative for the whole group; without a
            // matching creative the group gives no ad.
            if (group[0].creativeID == null || !byId.TryGetValue(group[0].creativeID, out var creative)) continue;
            var ad = new XPromoAd(creative, group);
            var lane = XPromoLanesGroup<XPromoAd>.GetLaneFromCampaign(ad.CampaignType);
            // Only the TESTING and ML lists were created above, so campaigns of other types are
            // left out.
            if (lane == XPromoLaneType.UNKNOWN) continue;
            m_allAds.Get(ad.AdType, lane)?.Add(ad);
        }
    }

    // ----- preselection and selection -----

    internal void PreselectTestingAdForAllTypes()
    {
        foreach (var type in s_adTypes)
        {
            PreselectTestingAd(type);
            SelectNextAd(type);
        }
    }

    /// <summary>
    /// Draws a testing ad by chance. The list is shuffled in place so that no ad is favoured by its
    /// position, and the first ad that passes its own draw is taken. If none passes, the lane keeps
    /// what it had, which may be nothing. An unsupported device or a missing lane ends the method
    /// at once.
    /// </summary>
    void PreselectTestingAd(AdType type)
    {
        if (!m_isDeviceSupported || !m_allAds.ContainsLaneType(type, XPromoLaneType.TESTING)) return;
        var lane = m_allAds.Get(type, XPromoLaneType.TESTING);
        lane.Shuffle();
        var settings = Settings();
        // A margin of 0 counts as not set and becomes 1, which leaves the probabilities as they
        // are.
        float margin = settings == null || settings.testingAdProbabilityMargin == 0f ? 1f : settings.testingAdProbabilityMargin;
        foreach (var ad in lane)
        {
            if (ad.Campaign == null) continue;
            // With margin 1 and probability 0.4, a draw of 0.35 takes the ad and a draw of 0.7
            // moves on to the next. A margin of 2 raises the limit to 0.8.
            if (Random.Shared.NextSingle() <= margin * ad.GetProbability())
            {
                PutInLane(type, XPromoLaneType.TESTING, ad);
                return;
            }
        }
    }

    /// <summary>A lane's driver belongs to its preselected ad: a new ad drops the old driver before it is cached.</summary>
    void PutInLane(AdType type, XPromoLaneType lane, XPromoAd ad)
    {
        if (!ReferenceEquals(m_preselectedAds.Get(type, lane), ad)) m_adDisplayers.Remove(type, lane);
        // The ad is entered before its files are requested, because GetWebResourceCacheFinished
        // looks it up among the preselected ads, and an answer may come during the request.
        m_preselectedAds.Add(type, lane, ad);
        CacheAd(ad);
    }

    /// <summary>
    /// Writes each prediction into the ML ad with the same campaign id, then preselects the ad with
    /// the highest bid per type. Null entries and unknown campaigns are passed over; types without
    /// a usable prediction keep their ML ad.
    /// </summary>
    public void SetXPromoPredictResponse(List<XPromoPredict> predictions)
    {
        if (predictions == null) return;
        try
        {
            var kept = new List<(AdType type, XPromoAd ad)>();
            foreach (var prediction in predictions)
            {
                if (prediction == null) continue;
                var type = prediction.GetAdType();
                var ad = m_allAds.Get(type, XPromoLaneType.ML)?.FirstOrDefault(a => a.Campaign != null && a.Campaign.campaignID == prediction.campaignId);
                if (ad == null) continue;
                // Overwrites the campaign's own limit, so the predicted bid also becomes the upper
                // bound in CanDisplayAd and the value that Bid returns.
                ad.Campaign.maxBid = prediction.bid;
                ad.SetMlPredictValues(prediction.model_bid, prediction.ltv);
                // Keeps one entry per type. For three ads of one type with bids 3, 5 and 5, the
                // second is kept, as a tie does not replace the earlier ad.
                int at = kept.FindIndex(k => k.type == type);
                if (at < 0) kept.Add((type, ad));
                else if (ad.Campaign.maxBid > kept[at].ad.Campaign.maxBid) kept[at] = (type, ad);
            }
            foreach (var (type, ad) in kept) PreselectMLAd(type, ad);
        }
        catch (Exception e) { Log.Exception(e, "[XPromo] predictions"); }
    }

    /// <summary>
    /// The same ad predicted again keeps its driver, so it stays ready. A different ad drops the
    /// old driver, which was set up for the former ad's files.
    /// </summary>
    void PreselectMLAd(AdType type, XPromoAd ad)
    {
        if (!ReferenceEquals(m_preselectedAds.Get(type, XPromoLaneType.ML), ad))
        {
            m_adDisplayers.Remove(type, XPromoLaneType.ML);
            m_preselectedAds.Remove(type, XPromoLaneType.ML);
        }
        m_preselectedAds.Add(type, XPromoLaneType.ML, ad);
        CacheAd(ad);
        SelectNextAd(type);
    }

    /// <summary>
    /// Chooses again from what is preselected. The old choice is removed first, so a type left
    /// without candidates ends with no selected ad.
    /// </summary>
    void SelectNextAd(AdType type)
    {
        m_selectedAds.Remove(type);
        if (!m_preselectedAds.ContainsAdType(type)) return;
        var chosen = SelectAdFromAllLanes(m_preselectedAds.Get(type, XPromoLaneType.TESTING), m_preselectedAds.Get(type, XPromoLaneType.ML));
        if (chosen != null) m_selectedAds[type] = chosen;
    }

    /// <summary>
    /// With one candidate missing the other wins without a draw, and two missing give null. With
    /// both present, either the exclusive flag decides by chance or the higher bid wins.
    /// </summary>
    XPromoAd SelectAdFromAllLanes(XPromoAd testing, XPromoAd ml)
    {
        if (testing == null || ml == null) return testing ?? ml;
        var settings = Settings();
        if (settings != null && settings.useAdExclusiveFlag)
        {
            // [smallest positive float, 1]
            float draw = Math.Max(float.Epsilon, 1f - Random.Shared.NextSingle());
            // A testing probability of 0.3 takes the testing ad for a draw of 0.25 and the ML ad
            // for 0.6. As the draw is above 0 and at most 1, probability 0 never takes testing and
            // probability 1 always does.
            return draw <= settings.testingAdExclusiveProbability ? testing : ml;
        }
        // Equal bids go to the ML ad.
        return Bid(ml) >= Bid(testing) ? ml : testing;
    }

    static float Bid(XPromoAd ad) => ad?.Campaign?.maxBid ?? 0f;

    // ----- caching and drivers -----

    void CacheAd(XPromoAd ad)
    {
        var stages = ad?.Creative?.stages;
        if (stages == null) return;
        // Stage files go through the one web-resource cache (relative addresses come from the content server).
        foreach (var stage in stages.ToArray()) Zozidovi.Core?.CacheResource(stage?.url, ad.Creative.name, this);
    }

    /// <summary>
    /// Receives one answer per requested stage and finds the ad by its creative's name. Answers for
    /// an ad that is no longer preselected are ignored, and one failed stage fails the whole ad.
    /// </summary>
    public virtual void GetWebResourceCacheFinished(string resourceId, bool succeeded)
    {
        try
        {
            var ad = m_preselectedAds.GetAllLanes().FirstOrDefault(a => a?.Creative?.name == resourceId);
            if (ad == null) return;
            if (!succeeded)
            {
                AdLoadFailed(ad);
                return;
            }
            bool allCached = ad.Creative.stages != null && ad.Creative.stages.All(s => s != null && (Zozidovi.Core?.IsResourceCached(s.url) ?? false));
            var lane = XPromoLanesGroup<XPromoAd>.GetLaneFromCampaign(ad.CampaignType);
            // With three stages, the answers that come before the last file is cached stop here,
            // and the one that completes the set makes the driver. Further answers stop here too,
            // because the lane then has its driver.
            if (!allCached || m_adDisplayers.ContainsLaneType(ad.AdType, lane)) return;
            var driver = new DisplayDriverManager();
            m_adDisplayers.Add(ad.AdType, lane, driver);
            driver.InitializeCrossPromo(ad, AdLoadFailed);
        }
        catch (Exception e) { Log.Exception(e, "[XPromo] cache answer"); }
    }

    /// <summary>
    /// Drops the ad that failed to load and its lane; the selected ad is cleared only when it is that ad, so a
    /// failed ML ad never takes a ready testing ad (or its campaign index) with it.
    /// </summary>
    void AdLoadFailed(XPromoAd ad)
    {
        if (ad == null) return;
        var type = ad.AdType;
        m_allAds.Remove(type, ad.CampaignType);
        // A selected ad goes through ClearAd, which also moves its campaign on; an ad that is only
        // preselected just loses its slot and driver.
        if (m_selectedAds.TryGetValue(type, out var selected) && ReferenceEquals(selected, ad))
        {
            ClearAd(type, ad, true);
        }
        else if (ReferenceEquals(m_preselectedAds.Get(type, ad.CampaignType), ad))
        {
            m_preselectedAds.Remove(type, ad.CampaignType);
            m_adDisplayers.Remove(type, XPromoLanesGroup<XPromoAd>.GetLaneFromCampaign(ad.CampaignType));
        }
        if (ad.IsTestingAd()) PreselectTestingAd(type);
        SelectNextAd(type);
    }

    /// <summary>
    /// Ready needs a selected ad, a driver in that ad's lane that reports ready, and a supported
    /// device. The driver is missing while files are still loading and after a show has taken it.
    /// </summary>
    bool IsAdReady(AdType type)
    {
        if (!m_selectedAds.TryGetValue(type, out var ad)) return false;
        var driver = m_adDisplayers.Get(type, ad.CampaignType);
        return driver != null && driver.IsReady() && m_isDeviceSupported;
    }

    // ----- the gate -----

    static float? GetProviderBid(AdType type, AdsProviderBase provider)
    {
        if (provider is not AdsProviderIS adapter) return null;
        var record = type switch
        {
            AdType.REWARD => adapter.PendingRVImpressionData,
            AdType.INTERSTITIAL => adapter.PendingIntImpressionData,
            _ => null,
        };
        return record == null ? null : (float)record.GetRevenue();
    }

    bool CanDisplay(AdType type, AdsProviderBase provider)
    {
        var bid = GetProviderBid(type, provider);
        // An unknown bid refuses the ad, whereas a bid of 0 goes on to the range check.
        return bid.HasValue && CanDisplayAd(type, bid.Value);
    }

    /// <summary>
    /// The provider's bid must lie within the campaign's limits, both included, and the player's
    /// LTV must reach the minimum. With limits 2 and 5, a bid of 5 passes and 5.01 does not. In
    /// no-fill-only mode the answer is false whatever the bid.
    /// </summary>
    internal bool CanDisplayAd(AdType type, float bid)
    {
        if (!m_selectedAds.TryGetValue(type, out var ad) || ad.Campaign == null) return false;
        if (Settings()?.onlyNoFillMode ?? false) return false;
        var campaign = ad.Campaign;
        return bid >= 0f && campaign.minBid <= bid && bid <= campaign.maxBid && GetCurrentLtv() >= campaign.minLtv;
    }

    // ----- showing -----

    void ShowFullScreenAd(AdType type, string adUniqueId, string location, AdsProviderBase provider, bool providerNoFill, Action adShowCalledCallback)
    {
        string typeName = type.ToString();
        bool noFillAllowed = type == AdType.REWARD ? IsRewardNoFillAllowed() : IsInterstitialNoFillAllowed();
        if (providerNoFill && !noFillAllowed)
        {
            SendAdShowFailedEvent(type, typeName + " no fill ads are not allowed.", 2);
            return;
        }
        if (!IsAdReady(type))
        {
            SendAdShowFailedEvent(type, "No " + typeName + " ad is loaded. This shouldn't happen.", 1);
            return;
        }
        var ad = m_selectedAds[type];
        // The info records an unknown bid as 0, while the attribution record further down receives
        // the null itself.
        var providerBid = GetProviderBid(type, provider);
        int impressions = GetImpressionsCount();
        var info = new XPromoAdInfo(ad, location, adUniqueId, providerNoFill, providerBid ?? 0f, Bid(ad),
            ad.MlPredictValues.modelBid, ad.MlPredictValues.pLTV, impressions);
        // Stored before the notices go out, so a listener that asks for the displaying ad's id
        // gets this show's id.
        m_displayingAdInfo[type] = info;
        var lane = XPromoLanesGroup<XPromoAd>.GetLaneFromCampaign(ad.CampaignType);
        var driver = m_adDisplayers.Get(type, lane);
        // The show keeps its driver in the local variable only. The lane is then free, so a new
        // driver for the next ad can be made while this one is on screen.
        m_adDisplayers.Remove(type, lane);
        Zozidovi.Ads?.SetBannerAdsEnabled(false);
        SendAdOpenedEvent(type, info);
        SendXPromoEvent(info);
        // Simulation ends the show at once: the started and finished notices go out, the ad is
        // cleared and the impression counted, but no driver, attribution or show-called callback
        // is used.
        if (SimulationMode())
        {
            AdDisplayFinished(type);
        }
        else
        {
            Invoke(adShowCalledCallback);
            // The record may be null; it is then left unfilled and passed on as null to the
            // attribution and the driver.
            var record = CrossPromoAttributionInfo.GetInfoFromCampaignUrl(ad.Campaign?.clickUrl);
            if (record != null)
            {
                record.SetHasProviderFill(!providerNoFill);
                record.SetAdUniqueId(adUniqueId);
                record.SetAdImpressionCount(impressions);
                record.SetCampaignCost(providerBid);
            }
            XPromoAttributionLink.AttributeCrossPromoImpression(record);
            driver.DisplayCrossPromo(info, record, () => AdDisplayFailed(type), () => AdDisplayFinished(type), () => AdDisplayClicked(type));
        }
        // Uses the count read at the start, so the info and the attribution carry the number of
        // shows before this one: the first show reports 0 and stores 1.
        Zozidovi.Core?.SetInt(BucketXPromo.IMPRESSIONS_COUNT, impressions + 1);
    }

    static void SendAdOpenedEvent(AdType type, XPromoAdInfo info)
    {
        if (type == AdType.INTERSTITIAL) XPromoEvents.SendOnInterstitialAdStartedEvent(info);
        else if (type == AdType.REWARD) XPromoEvents.SendOnRewardAdStartedEvent(info);
        AdEvents.SendFullscreenAdStartedEvent();
    }

    /// <summary>
    /// Reports the impression with the campaign's limits and the LTV as they stand at the start of
    /// the show. It must run before the ad is cleared, because clearing moves the campaign on.
    /// </summary>
    void SendXPromoEvent(XPromoAdInfo info)
    {
        var ad = info.ad;
        var campaign = ad.Campaign;
        AdAnalytics.AddInstantEvent(new XPromoAdSchema(ad.Creative.GetAnalyticsAdType(), info.adUnitId, campaign?.creativeID,
            ad.Creative.targetGameID, campaign?.campaignID, campaign?.type, campaign?.tenjinCampaignName, campaign?.impressionIndex ?? 0,
            info.appAddImpressionCount, ad.GetProbability(), campaign?.minLtv ?? 0f, campaign?.maxBid ?? 0f, campaign?.minBid ?? 0f,
            GetCurrentLtv(), info.providerNoFill, SimulationMode()));
    }

    /// <summary>
    /// Ends a show normally. For a rewarded ad this is where the reward notice is sent. The
    /// displaying info works as a guard: a second call finds none, so it grants no second reward
    /// and only logs an error.
    /// </summary>
    internal void AdDisplayFinished(AdType type)
    {
        if (m_displayingAdInfo.TryGetValue(type, out var info))
        {
            var ad = info.ad;
            if (type == AdType.INTERSTITIAL) XPromoEvents.SendOnInterstitialAdFinishedEvent(info);
            else if (type == AdType.REWARD) XPromoEvents.SendOnRewardAdRewardedEvent(info);
            AdEvents.SendFullscreenAdFinishedEvent();
            // Clearing must come before the new draw. The draw may pick the same ad again, and a
            // later ClearAd would then remove that fresh preselection.
            ClearAd(type, ad, true);
            if (ad.IsTestingAd()) PreselectTestingAd(type);
            SelectNextAd(type);
        }
        else
        {
            Log.Error("XPROMO :: AdDisplayFinished() called multiple times or there is no ad currently displaying.");
        }
        // Banners were switched off when the show began; they are switched on here even when no
        // displaying info was found.
        Zozidovi.Ads?.SetBannerAdsEnabled(true);
    }

    /// <summary>
    /// The failure notice goes out even when no info is found. Otherwise the ad is cleared as if
    /// displayed, which moves its campaign on before the next pick.
    /// </summary>
    void AdDisplayFailed(AdType type)
    {
        if (type == AdType.INTERSTITIAL) XPromoEvents.SendOnInterstitialAdShowFailedEvent("No message");
        else if (type == AdType.REWARD) XPromoEvents.SendOnRewardAdShowFailedEvent(0, "No message");
        if (!m_displayingAdInfo.TryGetValue(type, out var info)) return;
        ClearAd(type, info.ad, true);
        if (info.ad.IsTestingAd()) PreselectTestingAd(type);
        SelectNextAd(type);
    }

    void AdDisplayClicked(AdType type)
    {
        // A click after the show was cleared has no info to report and is dropped. A click does
        // not end the show.
        if (!m_displayingAdInfo.TryGetValue(type, out var info)) return;
        if (type == AdType.INTERSTITIAL) XPromoEvents.SendOnInterstitialAdClickedEvent(info);
        else if (type == AdType.REWARD) XPromoEvents.SendOnRewardAdClickedEvent(info);
    }

    /// <summary>
    /// Serves refusals made before a show begins, so no started notice comes before the finished
    /// one sent here. The code reaches reward listeners only; interstitial listeners get the text
    /// alone.
    /// </summary>
    static void SendAdShowFailedEvent(AdType type, string message, int code)
    {
        if (type == AdType.INTERSTITIAL) XPromoEvents.SendOnInterstitialAdShowFailedEvent(message);
        else if (type == AdType.REWARD) XPromoEvents.SendOnRewardAdShowFailedEvent(code, message);
        AdEvents.SendFullscreenAdFinishedEvent();
    }

    void ClearPreviousAd(AdType type, bool wasAdDisplayed)
    {
        // Without a selected ad only the displaying info is dropped, and no campaign is moved on.
        if (m_selectedAds.TryGetValue(type, out var ad)) ClearAd(type, ad, wasAdDisplayed);
        else m_displayingAdInfo.Remove(type);
    }

    /// <summary>
    /// Clears one ad: its displaying info only when it is the ad on screen, its preselection and selection only
    /// while they still name it. A prediction that arrives during a show may select another ad; the ad on
    /// screen is then still the one closed, rotated and time-stamped, and a failure of the new one leaves the
    /// show alone.
    /// </summary>
    void ClearAd(AdType type, XPromoAd ad, bool wasAdDisplayed)
    {
        if (m_displayingAdInfo.TryGetValue(type, out var info) && ReferenceEquals(info.ad, ad)) m_displayingAdInfo.Remove(type);
        if (wasAdDisplayed) ad.CampaignDisplayed();
        if (ReferenceEquals(m_preselectedAds.Get(type, ad.CampaignType), ad)) m_preselectedAds.Remove(type, ad.CampaignType);
        if (m_selectedAds.TryGetValue(type, out var selected) && ReferenceEquals(selected, ad)) m_selectedAds.Remove(type);
    }

    /// <summary>
    /// A missing info or missing revenue adds 0, so the sum stays valid.
    /// </summary>
    void OnIronSourceAdImpressionPaidEvent(MediationAdInfo info) => m_ltvSinceBoot += (float)(info?.Revenue ?? 0.0);

    static void Invoke(Action callback)
    {
        if (callback == null) return;
        // An exception from the caller's code is logged here, so the attribution and the display
        // still follow.
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "[XPromo] a show-called callback"); }
    }

    // ----- debug -----

    public Dictionary<string, object> GenerateHashTable()
    {
        var all = new Dictionary<string, object>();
        var pre = new Dictionary<string, object>();
        var selected = new Dictionary<string, object>();
        foreach (var type in s_adTypes)
        {
            var lanes = new Dictionary<string, object>();
            int count = 0;
            foreach (var lane in new[] { XPromoLaneType.TESTING, XPromoLaneType.ML })
            {
                var list = m_allAds.Get(type, lane);
                if (list == null) continue;
                count += list.Count;
                var ads = new Dictionary<string, object>();
                // The index in front keeps the keys apart when two ads have creatives of the same
                // name; without it the later ad would overwrite the earlier.
                for (int i = 0; i < list.Count; i++) ads[i.ToString(CultureInfo.InvariantCulture) + ". " + list[i].Creative.name] = list[i].GenerateHashTable();
                lanes[lane + " Lane (" + list.Count.ToString(CultureInfo.InvariantCulture) + ")"] = ads;
            }
            all[type + " (" + count.ToString(CultureInfo.InvariantCulture) + ")"] = lanes;

            var preLanes = new Dictionary<string, object>();
            int preCount = 0;
            foreach (var lane in new[] { XPromoLaneType.TESTING, XPromoLaneType.ML })
            {
                var ad = m_preselectedAds.Get(type, lane);
                if (ad == null) preLanes[lane.ToString()] = "None";
                else
                {
                    preCount++;
                    preLanes[lane + " - " + ad.Creative.name] = ad.GenerateHashTable();
                }
            }
            pre[type + " (" + preCount.ToString(CultureInfo.InvariantCulture) + ")"] = preLanes;

            if (m_selectedAds.TryGetValue(type, out var sel)) selected[type + " - " + sel.CampaignType + " - " + sel.Creative.name] = sel.GenerateHashTable();
            else selected[type.ToString()] = "None";
        }
        return new Dictionary<string, object>
        {
            ["all ads"] = all,
            ["preselected ads"] = pre,
            ["selected ads"] = selected,
            ["ltv"] = new Dictionary<string, object> { ["lifetime"] = m_lifetimeLtv, ["since boost"] = m_ltvSinceBoot, ["total"] = GetCurrentLtv() },
            ["playCount"] = new Dictionary<string, object> { ["play Count"] = GetImpressionsCount() },
        };
    }

    /// <summary>
    /// Selects the first ad whose campaign has this id, past the draw, the bids and the choice
    /// between lanes. An unknown id, or an ad already selected, changes nothing. The choice is not
    /// pinned: the next SelectNextAd for the type may replace it.
    /// </summary>
    public void ForceAdSelection(string campaignID)
    {
        XPromoAd found = null;
        foreach (var list in m_allAds.GetAllLanes())
        {
            found = list?.FirstOrDefault(a => a.Campaign != null && a.Campaign.campaignID == campaignID);
            if (found != null) break;
        }
        if (found == null) return;
        var type = found.AdType;
        if (m_selectedAds.TryGetValue(type, out var current) && ReferenceEquals(current, found)) return;
        // Passing false clears the former ad without counting it as displayed, so its campaign
        // does not move on.
        ClearPreviousAd(type, false);
        // Removes the drivers of every lane of this type, so the forced ad is ready only after its
        // cache answers have made a new one.
        m_adDisplayers.Remove(type);
        m_selectedAds.Remove(type);
        m_preselectedAds.Add(type, found.CampaignType, found);
        m_selectedAds[type] = found;
        // Comes last because the cache answer finds the ad through the preselected table filled
        // above.
        CacheAd(found);
    }
}
