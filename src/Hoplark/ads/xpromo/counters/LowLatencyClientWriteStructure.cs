/*
 * Counts ad impressions and clicks on the device and turns them into records for the counter
 * service and into the prediction body. Each cross-promotion impression first becomes a session
 * record holding the counts as they stood before it, and only then raises the counters in the two
 * stores. A click raises the counters too and marks the newest matching session record. Player
 * totals come from the shared read structure, while game, day and session counts come from the
 * persistent record. Callers report a new session or day through the two window checks, and drop
 * session records once they are written.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using TLAds.Ads;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;

namespace TLXPromo.LowLatency;

/// <summary>
/// The device's persistent counters, the impression records of the current session not yet written to the
/// counter service, and the builder of the prediction body.
/// </summary>
public class LowLatencyClientWriteStructure
{
    /// <summary>
    /// Both texts are compared with the ad's AdUnitType and also end up in the records' ad_unit, so
    /// changing one alters what is sent as well as how ads are sorted.
    /// </summary>
    public const string REWARDED_AD_TYPE = "reward";
    public const string INTERSTITIAL_AD_TYPE = "interstitial";
    /// <summary>
    /// Being a double, it keeps the division of the session counts from dropping the fraction: 3
    /// impressions give 0.003, where whole-number division would give 0.
    /// </summary>
    public const double NUMBER_TO_DIVIDE_TO_GET_IPM = 1000.0;

    /// <summary>
    /// The same instance is handed to the impression store and read here when records and
    /// prediction bodies are filled. It must not be swapped for another one later, or the two would
    /// part.
    /// </summary>
    readonly Impression m_persistentImpressionData;
    readonly XPromoStoreAndReturnImpressionData m_storeAndReturnImpressionData;
    readonly XPromoStoreAndReturnCreativesData m_storeAndReturnCreativesData;
    /// <summary>
    /// Belongs to the caller as well when one is passed in, so answers read and events counted
    /// there show up in the next record without any call here.
    /// </summary>
    readonly LowLatencyClientReadStructure m_currentPlayerData;
    /// <summary>
    /// Impressions not yet written, oldest first; the click search relies on this order.
    /// </summary>
    readonly List<Impression> m_currentSessionImpressions = new();
    readonly IXPromoCountersOwner m_xPromoManager;
    /// <summary>
    /// Starts as null, so the first non-empty session id resets the session counters, including
    /// those loaded from the previous run.
    /// </summary>
    string m_lastUsedSessionID;
    int m_lastUsedDay;

    /// <summary>
    /// The order matters: the saved record must be loaded before the impression store is built on
    /// it, and the store must exist before the window checks, which reset its counters. The
    /// impression store receives this object while the creatives store is still null.
    /// </summary>
    public LowLatencyClientWriteStructure(IXPromoCountersOwner xPromoManager, LowLatencyClientReadStructure readStructure, string sessionID)
    {
        m_xPromoManager = xPromoManager;
        m_currentPlayerData = readStructure ?? new LowLatencyClientReadStructure();
        m_persistentImpressionData = LoadPersistentRecord();
        m_storeAndReturnImpressionData = new XPromoStoreAndReturnImpressionData(m_persistentImpressionData, this);
        m_storeAndReturnCreativesData = new XPromoStoreAndReturnCreativesData();
        CheckForNewSessionID(sessionID);
        CheckForNewDay();
    }

    static Impression LoadPersistentRecord()
    {
        // No saved text and an empty one both mean a first run and start from zero silently; only
        // text that cannot be turned into a record is worth the warning.
        var text = Zozidovi.Core.GetString(XPromoBucketLLE.IMPRESSIONS_COUNTER, "");
        if (string.IsNullOrEmpty(text)) return new Impression();
        var record = PlainJson.FromJson(text, CounterJson.Default.Impression);
        if (record == null)
        {
            Log.Warning("Counters: the saved impression counters are unreadable; counting starts again from zero.");
            return new Impression();
        }
        NoNullTexts(record);
        return record;
    }

    /// <summary>
    /// JSON can carry an explicit null for a text, which would overwrite any default. Going over
    /// the public fields by reflection covers text fields added later without a change here;
    /// properties are not looked at.
    /// </summary>
    static void NoNullTexts(Impression record)
    {
        foreach (var field in typeof(Impression).GetFields())
            if (field.FieldType == typeof(string) && field.GetValue(record) == null) field.SetValue(record, "");
    }

    public Impression PersistentImpressionData => m_persistentImpressionData;
    public XPromoStoreAndReturnImpressionData ImpressionStore => m_storeAndReturnImpressionData;
    public XPromoStoreAndReturnCreativesData CreativesStore => m_storeAndReturnCreativesData;

    // ----- windows -----

    public void CheckForNewSessionID(string id)
    {
        // Null and empty count as the same missing id, so going from one to the other resets
        // nothing. Going from "a" to "b" resets, and so does going from "a" to an empty id;
        // repeating "a" does not.
        if (string.IsNullOrEmpty(id) && string.IsNullOrEmpty(m_lastUsedSessionID) || id == m_lastUsedSessionID) return;
        m_lastUsedSessionID = id;
        m_storeAndReturnImpressionData.ResetSessionCounters();
    }

    public void CheckForNewDay()
    {
        // The default of -1 lies outside the weekday numbers 0 to 6, so a device with no stored
        // day always takes the reset path and stores its first day.
        int saved = Zozidovi.Core.GetInt(XPromoBucketLLE.LAST_STORED_DAY, -1);
        int today = GetAdDay();
        m_lastUsedDay = today;
        if (saved == today) return;
        // The day is stored only after the reset. If the run ends between the two steps, the next
        // check resets again instead of treating yesterday's counts as today's.
        m_storeAndReturnImpressionData.ResetDayCounters();
        Zozidovi.Core.SetInt(XPromoBucketLLE.LAST_STORED_DAY, today);
    }

    // ----- counting -----

    public void AddImpressionMediator(CoreAdImpressionData data)
    {
        // Only the exact text "interstitial" counts as one; every other type, and null data, goes
        // to the rewarded counter. No session record is made, as those are kept for
        // cross-promotion ads only.
        if (data?.AdUnitType == INTERSTITIAL_AD_TYPE) m_storeAndReturnImpressionData.AddMediatorInterstitialImpression();
        else m_storeAndReturnImpressionData.AddMediatorRewardedImpression();
    }

    public void AddImpressionXPromo(IXPromoCountedAd adInfo)
    {
        if (adInfo == null) return;
        // Must come before the counters below are raised, because the record's device counts
        // describe what happened before this impression. With two earlier rewarded impressions
        // this session, the third one's record says 2 and the counter then becomes 3.
        AddAdImpressionToList(adInfo);
        bool isReward = adInfo.AdUnitType == REWARDED_AD_TYPE;
        var creativeID = adInfo.CampaignCreativeID;
        m_storeAndReturnCreativesData.AddCreativeImpression(creativeID, adInfo.AdUnitType, isReward);
        // The type set on the ad decides here, not IsRewardAd as in the read structure. A type
        // that is neither text is counted as rewarded by this store, while isReward is false for
        // it in the creatives store.
        if (adInfo.AdUnitType == INTERSTITIAL_AD_TYPE) m_storeAndReturnImpressionData.AddXpromoInterstitialImpression(creativeID);
        else m_storeAndReturnImpressionData.AddXpromoRewardedImpression(creativeID);
    }

    public void AddClick(string adUnit, string creativeID)
    {
        // The creative id is what tells the sources apart: with one the click is a cross-promotion
        // click, without one it belongs to the mediator.
        bool xpromo = !string.IsNullOrEmpty(creativeID);
        if (xpromo)
        {
            // Searches from the newest record back, since the click belongs to the latest ad of
            // that kind. With interstitial, reward, interstitial in the list, a "reward" click
            // marks the middle one. The creative id is not compared. If the records have already
            // been written and dropped, nothing is marked, but the counters below still rise.
            for (int i = m_currentSessionImpressions.Count - 1; i >= 0; i--)
            {
                if (m_currentSessionImpressions[i].ad_unit != adUnit) continue;
                m_currentSessionImpressions[i].clicked = true;
                break;
            }
            m_storeAndReturnCreativesData.AddCreativeClick(creativeID, adUnit, adUnit == REWARDED_AD_TYPE);
        }
        // Four counters, one for each pair of source and kind; an ad unit other than
        // "interstitial" falls to the rewarded one of its source.
        bool interstitial = adUnit == INTERSTITIAL_AD_TYPE;
        if (xpromo && interstitial) m_storeAndReturnImpressionData.AddXpromoInterstitialClick(creativeID);
        else if (xpromo) m_storeAndReturnImpressionData.AddXpromoRewardedClick(creativeID);
        else if (interstitial) m_storeAndReturnImpressionData.AddMediatorInterstitialClick();
        else m_storeAndReturnImpressionData.AddMediatorRewardedClick();
    }

    void AddAdImpressionToList(IXPromoCountedAd ad)
    {
        // Texts missing on the ad are stored as empty ones, so the record has no null texts from
        // it and ad_unit can be compared directly when a click arrives.
        var r = new Impression
        {
            ad_unit = ad.AdUnitType ?? "",
            app_creative_id = ad.AppCreativeID ?? "",
            app_campaign_id = ad.CampaignID ?? "",
            event_timestamp_utc = TimeUtils.NowUtc().ToString("yyyy-M-dd hh:mm:ss:fff", CultureInfo.InvariantCulture),
            day = GetAdDay(),
            minute = GetAdMinute(),
            app_ad_location = ad.Location ?? "",
            app_creative_target_game_id = ad.CreativeTargetGameID ?? "",
            app_user_ltv = GetAppUserLTV(),
            clicked = false,
            app_ad_no_fill = ad.ProviderNoFill,
            cost = ad.Cost,
            model_bid = FormatOptional(ad.ModelBid),
            applied_bid = ad.AppliedBid,
            pLTV = FormatOptional(ad.PLTV),
            app_ad_impressions_count = ad.AppAddImpressionCount,
            app_ad_unique_id = ad.AdUnitId ?? "",
        };
        // Three sources fill separate groups of fields: player totals from the service, counts
        // from the persistent record, and rates from the stores. The record joins the list only
        // once it is complete, so a failure on the way leaves no half-filled entry to be written.
        SetPersistentCountersFromReadURL(r);
        CopyPersistentCounters(r);
        SetRates(r, ad.CampaignCreativeID);
        m_currentSessionImpressions.Add(r);
    }

    /// <summary>
    /// An absent value becomes an empty text, which keeps it distinct from a real 0, written as
    /// "0". The invariant culture keeps the decimal point a point on every device.
    /// </summary>
    static string FormatOptional(float? value) => value.HasValue ? value.Value.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>Totals, clicks and rates from the service's player record (an empty one when none was read yet).</summary>
    void SetPersistentCountersFromReadURL(Impression r)
    {
        // Passing an empty "player" table makes the read structure create and keep a record at its
        // defaults. This is a lasting effect: from then on a prediction body can be built, even
        // though no answer has been read.
        var p = m_currentPlayerData.GetCurrentPlayerData();
        if (p == null)
        {
            m_currentPlayerData.SetPlayerReadDataStructure(new Dictionary<string, object> { ["player"] = new Dictionary<string, object>() });
            p = m_currentPlayerData.GetCurrentPlayerData() ?? new Player();
        }
        // In the field names, ombrel takes the xpromo numbers and mopub the mediator numbers; the
        // same pairing holds in the prediction body.
        r.previous_ombrel_interstitial_impressions = p.xpromo.interstitial.impressions;
        r.previous_ombrel_reward_impressions = p.xpromo.reward.impressions;
        r.previous_mopub_interstitial_impressions = p.mediator.interstitial.impressions;
        r.previous_mopub_reward_impressions = p.mediator.reward.impressions;
        r.previous_ombrel_interstitial_clicks = p.xpromo.interstitial.clicks;
        r.previous_ombrel_reward_clicks = p.xpromo.reward.clicks;
        r.previous_mopub_interstitial_clicks = p.mediator.interstitial.clicks;
        r.previous_mopub_reward_clicks = p.mediator.reward.clicks;
        r.previous_ombrel_interstitial_ctr = p.xpromo.interstitial.ctr;
        r.previous_ombrel_reward_ctr = p.xpromo.reward.ctr;
        r.previous_ombrel_ctr = p.xpromo.interstitial.ctr + p.xpromo.reward.ctr;
        r.previous_mopub_interstitial_ctr = p.mediator.interstitial.ctr;
        r.previous_mopub_reward_ctr = p.mediator.reward.ctr;
        r.previous_mopub_ctr = p.mediator.interstitial.ctr + p.mediator.reward.ctr;
        r.previous_ctr = r.previous_ombrel_ctr + r.previous_mopub_ctr;
    }

    /// <summary>
    /// Copies number by number, since a shared reference to the live record would make older
    /// session records change with each new count. A counter added to the persistent record needs a
    /// line here, and one in the prediction initializer if it is to be sent there.
    /// </summary>
    void CopyPersistentCounters(Impression r)
    {
        var s = m_persistentImpressionData;
        r.previous_ombrel_interstitial_impressions_game = s.previous_ombrel_interstitial_impressions_game;
        r.previous_ombrel_reward_impressions_game = s.previous_ombrel_reward_impressions_game;
        r.previous_mopub_interstitial_impressions_game = s.previous_mopub_interstitial_impressions_game;
        r.previous_mopub_reward_impressions_game = s.previous_mopub_reward_impressions_game;
        r.previous_ombrel_interstitial_impressions_game_day = s.previous_ombrel_interstitial_impressions_game_day;
        r.previous_ombrel_reward_impressions_game_day = s.previous_ombrel_reward_impressions_game_day;
        r.previous_mopub_interstitial_impressions_game_day = s.previous_mopub_interstitial_impressions_game_day;
        r.previous_mopub_reward_impressions_game_day = s.previous_mopub_reward_impressions_game_day;
        r.previous_ombrel_interstitial_impressions_session = s.previous_ombrel_interstitial_impressions_session;
        r.previous_ombrel_reward_impressions_session = s.previous_ombrel_reward_impressions_session;
        r.previous_mopub_interstitial_impressions_session = s.previous_mopub_interstitial_impressions_session;
        r.previous_mopub_reward_impressions_session = s.previous_mopub_reward_impressions_session;
        r.previous_ombrel_interstitial_impressions_creative = s.previous_ombrel_interstitial_impressions_creative;
        r.previous_ombrel_reward_impressions_creative = s.previous_ombrel_reward_impressions_creative;
        r.previous_ombrel_interstitial_clicks_game = s.previous_ombrel_interstitial_clicks_game;
        r.previous_ombrel_reward_clicks_game = s.previous_ombrel_reward_clicks_game;
        r.previous_mopub_interstitial_clicks_game = s.previous_mopub_interstitial_clicks_game;
        r.previous_mopub_reward_clicks_game = s.previous_mopub_reward_clicks_game;
        r.previous_ombrel_interstitial_clicks_game_day = s.previous_ombrel_interstitial_clicks_game_day;
        r.previous_ombrel_reward_clicks_game_day = s.previous_ombrel_reward_clicks_game_day;
        r.previous_mopub_interstitial_clicks_game_day = s.previous_mopub_interstitial_clicks_game_day;
        r.previous_mopub_reward_clicks_game_day = s.previous_mopub_reward_clicks_game_day;
        r.previous_ombrel_interstitial_clicks_session = s.previous_ombrel_interstitial_clicks_session;
        r.previous_ombrel_reward_clicks_session = s.previous_ombrel_reward_clicks_session;
        r.previous_mopub_interstitial_clicks_session = s.previous_mopub_interstitial_clicks_session;
        r.previous_mopub_reward_clicks_session = s.previous_mopub_reward_clicks_session;
        r.previous_ombrel_interstitial_clicks_creative = s.previous_ombrel_interstitial_clicks_creative;
        r.previous_ombrel_reward_clicks_creative = s.previous_ombrel_reward_clicks_creative;
    }

    /// <summary>
    /// Rates are asked of the stores at this moment instead of being copied from the persistent
    /// record. The creative's rates come from the creatives store by id, whereas the creative
    /// counts copied above come from the persistent record.
    /// </summary>
    void SetRates(Impression r, string creativeID)
    {
        var m = m_storeAndReturnImpressionData;
        r.previous_ombrel_interstitial_ctr_game = m.ReturnXpromoInterstitialCTRGame();
        r.previous_ombrel_reward_ctr_game = m.ReturnXpromoRewardedCTRGame();
        r.previous_ombrel_ctr_game = m.ReturnXpromoCombinedCTRGame();
        r.previous_mopub_interstitial_ctr_game = m.ReturnMediatorInterstitialCTRGame();
        r.previous_mopub_reward_ctr_game = m.ReturnMediatorRewardedCTRGame();
        r.previous_mopub_ctr_game = m.ReturnMediatorCombinedCTRGame();
        r.previous_ctr_game = m.ReturnCombinedCTRGame();
        r.previous_ombrel_interstitial_ctr_game_day = m.ReturnXpromoInterstitialCTRDay();
        r.previous_ombrel_reward_ctr_game_day = m.ReturnXpromoRewardedCTRDay();
        r.previous_ombrel_ctr_game_day = m.ReturnXpromoCombinedCTRDay();
        r.previous_mopub_interstitial_ctr_game_day = m.ReturnMediatorInterstitialCTRDay();
        r.previous_mopub_reward_ctr_game_day = m.ReturnMediatorRewardedCTRDay();
        r.previous_mopub_ctr_game_day = m.ReturnMediatorCombinedCTRDay();
        r.previous_ctr_game_day = m.ReturnCombinedCTRDay();
        r.previous_ombrel_interstitial_ctr_session = m.ReturnXpromoInterstitialCTRSession();
        r.previous_ombrel_reward_ctr_session = m.ReturnXpromoRewardedCTRSession();
        r.previous_ombrel_ctr_session = m.ReturnXpromoCombinedCTRSession();
        r.previous_mopub_interstitial_ctr_session = m.ReturnMediatorInterstitialCTRSession();
        r.previous_mopub_reward_ctr_session = m.ReturnMediatorRewardedCTRSession();
        r.previous_mopub_ctr_session = m.ReturnMediatorCombinedCTRSession();
        r.previous_ctr_session = m.ReturnCombinedCTRSession();
        var c = m_storeAndReturnCreativesData;
        r.previous_ombrel_interstitial_ctr_creative = c.ReturnXpromoInterstitialCTR(creativeID);
        r.previous_ombrel_reward_ctr_creative = c.ReturnXpromoRewardedCTR(creativeID);
        r.previous_ombrel_ctr_creative = c.GetXpromoCombinedCTR(creativeID);
    }

    // ----- the session list -----

    public IReadOnlyList<Impression> SessionImpressions => m_currentSessionImpressions;

    /// <summary>
    /// Empties the list unconditionally, including records no write has carried. SessionImpressions
    /// exposes this same list, so a holder of it sees it empty too.
    /// </summary>
    public void CleanSessionImpressionData() => m_currentSessionImpressions.Clear();

    /// <summary>Drops the records a write carried; records counted while it was on its way stay for the next write.</summary>
    public void CleanSessionImpressionData(IReadOnlyCollection<Impression> written)
    {
        // A null collection removes nothing. Records are matched by identity, so two impressions
        // with equal contents stay distinct, and the caller must pass the very objects from the
        // list, not copies.
        if (written == null) return;
        // The set is filled before anything is removed, so the caller may even pass
        // SessionImpressions itself, which is the list being changed.
        var sent = new HashSet<Impression>(written, ReferenceEqualityComparer.Instance);
        m_currentSessionImpressions.RemoveAll(sent.Contains);
    }

    /// <summary>The session's records as a JSON array, oldest first; none when there are none.</summary>
    public string ReturnImpressionsListAsJson() =>
        m_currentSessionImpressions.Count == 0 ? null : "[" + string.Join(",", m_currentSessionImpressions.Select(i => PlainJson.ToJson(i, CounterJson.Default.Impression))) + "]";

    // ----- the prediction body -----

    /// <summary>The prediction body as a table; none while no player record exists.</summary>
    public Dictionary<string, object> ReturnXPromoPredictStructure(string adUnit, string location, bool noFill, float cost, string creativeID)
    {
        // Unlike the session record path, this does not create a missing player, so the caller
        // must be ready for null before the first answer or counted event.
        var p = m_currentPlayerData.GetCurrentPlayerData();
        if (p == null) return null;
        var s = m_persistentImpressionData;
        var m = m_storeAndReturnImpressionData;
        var c = m_storeAndReturnCreativesData;
        // Only reads: no counter changes and no session record is added. The sources are split as
        // in the session records, with p for player totals, s for device counts, and m and c for
        // rates. The creative id only selects the creative rates and is not itself placed in the
        // body.
        var b = new XPromoPredictStructure
        {
            player_idfv = VendorID.get ?? "",
            game_device_model = AnalyticsDeviceInfo.DeviceModel ?? "",
            day = GetAdDay(),
            minute = GetAdMinute(),
            app_user_ltv = GetAppUserLTV(),
            ad_unit = adUnit ?? "",
            app_ad_location = location ?? "",
            app_ad_no_fill = noFill ? 0 : 1,
            cost = cost,
            previous_ombrel_interstitial_impressions = p.xpromo.interstitial.impressions,
            previous_ombrel_reward_impressions = p.xpromo.reward.impressions,
            previous_mopub_interstitial_impressions = p.mediator.interstitial.impressions,
            previous_mopub_reward_impressions = p.mediator.reward.impressions,
            previous_ombrel_interstitial_impressions_game = s.previous_ombrel_interstitial_impressions_game,
            previous_ombrel_reward_impressions_game = s.previous_ombrel_reward_impressions_game,
            previous_mopub_interstitial_impressions_game = s.previous_mopub_interstitial_impressions_game,
            previous_mopub_reward_impressions_game = s.previous_mopub_reward_impressions_game,
            previous_ombrel_interstitial_impressions_game_day = s.previous_ombrel_interstitial_impressions_game_day,
            previous_ombrel_reward_impressions_game_day = s.previous_ombrel_reward_impressions_game_day,
            previous_mopub_interstitial_impressions_game_day = s.previous_mopub_interstitial_impressions_game_day,
            previous_mopub_reward_impressions_game_day = s.previous_mopub_reward_impressions_game_day,
            previous_ombrel_interstitial_impressions_session = s.previous_ombrel_interstitial_impressions_session,
            previous_ombrel_reward_impressions_session = s.previous_ombrel_reward_impressions_session,
            previous_mopub_interstitial_impressions_session = s.previous_mopub_interstitial_impressions_session,
            previous_mopub_reward_impressions_session = s.previous_mopub_reward_impressions_session,
            previous_ombrel_interstitial_impressions_creative = s.previous_ombrel_interstitial_impressions_creative,
            previous_ombrel_reward_impressions_creative = s.previous_ombrel_reward_impressions_creative,
            previous_ombrel_interstitial_clicks = p.xpromo.interstitial.clicks,
            previous_ombrel_reward_clicks = p.xpromo.reward.clicks,
            previous_mopub_interstitial_clicks = p.mediator.interstitial.clicks,
            previous_mopub_reward_clicks = p.mediator.reward.clicks,
            previous_ombrel_interstitial_clicks_game = s.previous_ombrel_interstitial_clicks_game,
            previous_ombrel_reward_clicks_game = s.previous_ombrel_reward_clicks_game,
            previous_mopub_interstitial_clicks_game = s.previous_mopub_interstitial_clicks_game,
            previous_mopub_reward_clicks_game = s.previous_mopub_reward_clicks_game,
            previous_ombrel_interstitial_clicks_game_day = s.previous_ombrel_interstitial_clicks_game_day,
            previous_ombrel_reward_clicks_game_day = s.previous_ombrel_reward_clicks_game_day,
            previous_mopub_interstitial_clicks_game_day = s.previous_mopub_interstitial_clicks_game_day,
            previous_mopub_reward_clicks_game_day = s.previous_mopub_reward_clicks_game_day,
            previous_ombrel_interstitial_clicks_session = s.previous_ombrel_interstitial_clicks_session,
            previous_ombrel_reward_clicks_session = s.previous_ombrel_reward_clicks_session,
            previous_mopub_interstitial_clicks_session = s.previous_mopub_interstitial_clicks_session,
            previous_mopub_reward_clicks_session = s.previous_mopub_reward_clicks_session,
            previous_ombrel_interstitial_clicks_creative = s.previous_ombrel_interstitial_clicks_creative,
            previous_ombrel_reward_clicks_creative = s.previous_ombrel_reward_clicks_creative,
            previous_ombrel_interstitial_ctr = p.xpromo.interstitial.ctr,
            previous_ombrel_reward_ctr = p.xpromo.reward.ctr,
            previous_ombrel_ctr = p.xpromo.interstitial.ctr + p.xpromo.reward.ctr,
            previous_mopub_interstitial_ctr = p.mediator.interstitial.ctr,
            previous_mopub_reward_ctr = p.mediator.reward.ctr,
            previous_mopub_ctr = p.mediator.interstitial.ctr + p.mediator.reward.ctr,
            previous_ombrel_interstitial_ctr_game = m.ReturnXpromoInterstitialCTRGame(),
            previous_ombrel_reward_ctr_game = m.ReturnXpromoRewardedCTRGame(),
            previous_ombrel_ctr_game = m.ReturnXpromoCombinedCTRGame(),
            previous_mopub_interstitial_ctr_game = m.ReturnMediatorInterstitialCTRGame(),
            previous_mopub_reward_ctr_game = m.ReturnMediatorRewardedCTRGame(),
            previous_mopub_ctr_game = m.ReturnMediatorCombinedCTRGame(),
            previous_ctr_game = m.ReturnCombinedCTRGame(),
            previous_ombrel_interstitial_ctr_game_day = m.ReturnXpromoInterstitialCTRDay(),
            previous_ombrel_reward_ctr_game_day = m.ReturnXpromoRewardedCTRDay(),
            previous_ombrel_ctr_game_day = m.ReturnXpromoCombinedCTRDay(),
            previous_mopub_interstitial_ctr_game_day = m.ReturnMediatorInterstitialCTRDay(),
            previous_mopub_reward_ctr_game_day = m.ReturnMediatorRewardedCTRDay(),
            previous_mopub_ctr_game_day = m.ReturnMediatorCombinedCTRDay(),
            previous_ctr_game_day = m.ReturnCombinedCTRDay(),
            previous_ombrel_interstitial_ctr_session = m.ReturnXpromoInterstitialCTRSession(),
            previous_ombrel_reward_ctr_session = m.ReturnXpromoRewardedCTRSession(),
            previous_ombrel_ctr_session = m.ReturnXpromoCombinedCTRSession(),
            previous_mopub_interstitial_ctr_session = m.ReturnMediatorInterstitialCTRSession(),
            previous_mopub_reward_ctr_session = m.ReturnMediatorRewardedCTRSession(),
            previous_mopub_ctr_session = m.ReturnMediatorCombinedCTRSession(),
            previous_ctr_session = m.ReturnCombinedCTRSession(),
            previous_ombrel_interstitial_ctr_creative = c.ReturnXpromoInterstitialCTR(creativeID),
            previous_ombrel_reward_ctr_creative = c.ReturnXpromoRewardedCTR(creativeID),
            previous_ombrel_ctr_creative = c.GetXpromoCombinedCTR(creativeID),
            previous_ombrel_interstitial_ipm_session = (float)(s.previous_ombrel_interstitial_impressions_session / NUMBER_TO_DIVIDE_TO_GET_IPM),
            previous_ombrel_reward_ipm_session = (float)(s.previous_ombrel_reward_impressions_session / NUMBER_TO_DIVIDE_TO_GET_IPM),
        };
        // These sums come after the initializer because an object initializer cannot read the
        // members it is setting. With an ombrel rate of 0.10 and a mopub rate of 0.05,
        // previous_ctr becomes 0.15.
        b.previous_ctr = b.previous_ombrel_ctr + b.previous_mopub_ctr;
        // With 3 interstitial and 2 rewarded impressions this session, this is 0.003 + 0.002 =
        // 0.005.
        b.previous_ombrel_ipm_session = b.previous_ombrel_interstitial_ipm_session + b.previous_ombrel_reward_ipm_session;
        return LowLatencyJson.ToTable(b);
    }

    // ----- accessors -----

    public Dictionary<string, Xpromo> GetStoredCreatives() => m_storeAndReturnCreativesData.GetStoredCreatives();
    /// <summary>
    /// Counts the records still waiting to be written, not the impressions of the whole session; it
    /// falls when written records are dropped.
    /// </summary>
    public int ReturnCurrentImpressionCount() => m_currentSessionImpressions.Count;
    /// <summary>
    /// The null check matters during construction: the impression store is given this object before
    /// the creatives store is assigned, and a call made then gets 0.
    /// </summary>
    public int GetCreativeImpressionCounter(string creativeID, bool isReward) => m_storeAndReturnCreativesData?.GetCreativeImpressionCounter(creativeID, isReward) ?? 0;
    public int GetCreativeClicksCounter(string creativeID, bool isReward) => m_storeAndReturnCreativesData?.GetCreativeClicksCounter(creativeID, isReward) ?? 0;
    /// <summary>
    /// Sunday is 0 and Saturday 6, by the device's local time. The records' timestamps use UTC, so
    /// near midnight the two can name different days. The day check compares this number with the
    /// stored one.
    /// </summary>
    public int GetAdDay() => (int)TimeUtils.NowLocal().DayOfWeek;
    public int GetAdMinute() => TimeUtils.NowLocal().Hour * 60;
    /// <summary>
    /// Gives 0 when there is no owner, so records and prediction bodies can still be built without
    /// one.
    /// </summary>
    public double GetAppUserLTV() => m_xPromoManager?.GetCurrentLtv() ?? 0.0;
}
