/*
 * Counts ad events into one Impression record and answers click-through rates from it. Each Add
 * method raises the same event in all four windows through Count, the cross-promotion ones also
 * note the creative's own count, and the record is then saved. The windows differ only in when
 * they are cleared: this class resets the session and the day, and leaves the total and game
 * counts alone. The Return methods change nothing and divide the current counts on each call, so
 * they need no refresh after an Add or a reset.
 */
using Engine.Storage;
using TLCore;
using TLCore.SaveData;

namespace TLXPromo.LowLatency;

/// <summary>
/// Impressions and clicks of the cross-promotion ads ("ombrel") and the mediation provider's ads ("mopub")
/// per kind over four windows (total, game, day, session), and the click-through rates computed from them.
/// </summary>
public class XPromoStoreAndReturnImpressionData
{
    /// <summary>
    /// This is the caller's own object, not a copy, so counts raised here show wherever that record
    /// is held. A null argument starts a fresh record at zero.
    /// </summary>
    readonly Impression m_persistentImpressionData;
    /// <summary>
    /// May be null; the per-creative counts are then recorded as 0 while the window counts still go
    /// up.
    /// </summary>
    readonly LowLatencyClientWriteStructure m_lowLatencyClientWriteStructure;

    public XPromoStoreAndReturnImpressionData(Impression persistentImpressionData, LowLatencyClientWriteStructure writeStructure)
    {
        m_persistentImpressionData = persistentImpressionData ?? new Impression();
        m_lowLatencyClientWriteStructure = writeStructure;
    }

    Impression P => m_persistentImpressionData;

    /// <summary>
    /// The refs point straight at fields of the record, so one event moves all four windows in
    /// step: 100, 12, 4 and 1 become 101, 13, 5 and 2. The arguments must be passed in this order
    /// and belong to the same event and ad kind.
    /// </summary>
    static void Count(ref int total, ref int game, ref int day, ref int session)
    {
        total++; game++; day++; session++;
    }

    // ----- counting -----

    public void AddXpromoInterstitialImpression(string creativeID)
    {
        Count(ref P.previous_ombrel_interstitial_impressions, ref P.previous_ombrel_interstitial_impressions_game,
            ref P.previous_ombrel_interstitial_impressions_game_day, ref P.previous_ombrel_interstitial_impressions_session);
        // This field is overwritten, not added to, so it describes only the creative shown last.
        // It copies what the write structure holds at this moment; an impression counted there
        // afterwards is not in it until the next call.
        P.previous_ombrel_interstitial_impressions_creative = m_lowLatencyClientWriteStructure?.GetCreativeImpressionCounter(creativeID, false) ?? 0;
        SavePersistentImpressionsCounter();
    }

    public void AddXpromoRewardedImpression(string creativeID)
    {
        Count(ref P.previous_ombrel_reward_impressions, ref P.previous_ombrel_reward_impressions_game,
            ref P.previous_ombrel_reward_impressions_game_day, ref P.previous_ombrel_reward_impressions_session);
        // The flag asks for the rewarded count of the creative, where the interstitial methods
        // pass false.
        P.previous_ombrel_reward_impressions_creative = m_lowLatencyClientWriteStructure?.GetCreativeImpressionCounter(creativeID, true) ?? 0;
        SavePersistentImpressionsCounter();
    }

    public void AddXpromoInterstitialClick(string creativeID)
    {
        Count(ref P.previous_ombrel_interstitial_clicks, ref P.previous_ombrel_interstitial_clicks_game,
            ref P.previous_ombrel_interstitial_clicks_game_day, ref P.previous_ombrel_interstitial_clicks_session);
        // Clicks keep their own per-creative field, so the last clicked creative and the last
        // shown one can differ.
        P.previous_ombrel_interstitial_clicks_creative = m_lowLatencyClientWriteStructure?.GetCreativeClicksCounter(creativeID, false) ?? 0;
        SavePersistentImpressionsCounter();
    }

    public void AddXpromoRewardedClick(string creativeID)
    {
        Count(ref P.previous_ombrel_reward_clicks, ref P.previous_ombrel_reward_clicks_game,
            ref P.previous_ombrel_reward_clicks_game_day, ref P.previous_ombrel_reward_clicks_session);
        // As with impressions, an interstitial click on the same creative leaves this rewarded
        // field untouched.
        P.previous_ombrel_reward_clicks_creative = m_lowLatencyClientWriteStructure?.GetCreativeClicksCounter(creativeID, true) ?? 0;
        SavePersistentImpressionsCounter();
    }

    /// <summary>
    /// The mediation methods take no creative id, so they move only the four windows and have no
    /// per-creative count to refresh.
    /// </summary>
    public void AddMediatorInterstitialImpression()
    {
        Count(ref P.previous_mopub_interstitial_impressions, ref P.previous_mopub_interstitial_impressions_game,
            ref P.previous_mopub_interstitial_impressions_game_day, ref P.previous_mopub_interstitial_impressions_session);
        SavePersistentImpressionsCounter();
    }

    public void AddMediatorRewardedImpression()
    {
        Count(ref P.previous_mopub_reward_impressions, ref P.previous_mopub_reward_impressions_game,
            ref P.previous_mopub_reward_impressions_game_day, ref P.previous_mopub_reward_impressions_session);
        SavePersistentImpressionsCounter();
    }

    /// <summary>
    /// A click raises no impression count; the impression has to be reported by its own call, or
    /// the rate stays 0 for lack of a divisor.
    /// </summary>
    public void AddMediatorInterstitialClick()
    {
        Count(ref P.previous_mopub_interstitial_clicks, ref P.previous_mopub_interstitial_clicks_game,
            ref P.previous_mopub_interstitial_clicks_game_day, ref P.previous_mopub_interstitial_clicks_session);
        SavePersistentImpressionsCounter();
    }

    public void AddMediatorRewardedClick()
    {
        Count(ref P.previous_mopub_reward_clicks, ref P.previous_mopub_reward_clicks_game,
            ref P.previous_mopub_reward_clicks_game_day, ref P.previous_mopub_reward_clicks_session);
        SavePersistentImpressionsCounter();
    }

    // ----- windows -----

    public void ResetSessionCounters()
    {
        // Only fields of the session window are cleared; the per-creative fields and the other
        // three windows keep their values.
        P.previous_ombrel_interstitial_impressions_session = P.previous_ombrel_reward_impressions_session = 0;
        P.previous_mopub_interstitial_impressions_session = P.previous_mopub_reward_impressions_session = 0;
        P.previous_ombrel_interstitial_clicks_session = P.previous_ombrel_reward_clicks_session = 0;
        P.previous_mopub_interstitial_clicks_session = P.previous_mopub_reward_clicks_session = 0;
        // The stored rates are cleared with their counts, so the saved record never pairs a zeroed
        // window with an old rate.
        P.previous_ombrel_interstitial_ctr_session = P.previous_ombrel_reward_ctr_session = P.previous_ombrel_ctr_session = 0f;
        P.previous_mopub_interstitial_ctr_session = P.previous_mopub_reward_ctr_session = P.previous_mopub_ctr_session = 0f;
        P.previous_ctr_session = 0f;
        // One save after all the fields, so the saved text does not hold a half-cleared window.
        SavePersistentImpressionsCounter();
    }

    /// <summary>
    /// The session window is left running, so a day change during a session can leave the day count
    /// below the session count: 5 and 3 become 0 and 3, and the next impression makes them 1 and 4.
    /// </summary>
    public void ResetDayCounters()
    {
        P.previous_ombrel_interstitial_impressions_game_day = P.previous_ombrel_reward_impressions_game_day = 0;
        P.previous_mopub_interstitial_impressions_game_day = P.previous_mopub_reward_impressions_game_day = 0;
        P.previous_ombrel_interstitial_clicks_game_day = P.previous_ombrel_reward_clicks_game_day = 0;
        P.previous_mopub_interstitial_clicks_game_day = P.previous_mopub_reward_clicks_game_day = 0;
        // These are stored values; the Return methods for the day do not read them but divide the
        // counts cleared above.
        P.previous_ombrel_interstitial_ctr_game_day = P.previous_ombrel_reward_ctr_game_day = P.previous_ombrel_ctr_game_day = 0f;
        P.previous_mopub_interstitial_ctr_game_day = P.previous_mopub_reward_ctr_game_day = P.previous_mopub_ctr_game_day = 0f;
        P.previous_ctr_game_day = 0f;
        SavePersistentImpressionsCounter();
    }

    /// <summary>
    /// Every Add and Reset method ends here, and the whole record is written each time. A field
    /// changed elsewhere on the shared record is therefore saved with the next event.
    /// </summary>
    public void SavePersistentImpressionsCounter()
    {
        var text = PlainJson.ToJson(P, CounterJson.Default.Impression);
        // An unwritable record keeps the saved copy rather than replacing it by nothing.
        if (!string.IsNullOrEmpty(text)) Zozidovi.Core.SetString(XPromoBucketLLE.IMPRESSIONS_COUNTER, text);
    }

    // ----- rates -----

    static float Rate(int clicks, int impressions) => XPromoStoreAndReturnCreativesData.Rate(clicks, impressions);

    /// <summary>
    /// The game rates use counts that no method of this class resets. 3 clicks of 12 impressions
    /// give 0.25, and a kind without impressions gives 0.
    /// </summary>
    public float ReturnXpromoInterstitialCTRGame() => Rate(P.previous_ombrel_interstitial_clicks_game, P.previous_ombrel_interstitial_impressions_game);
    public float ReturnXpromoRewardedCTRGame() => Rate(P.previous_ombrel_reward_clicks_game, P.previous_ombrel_reward_impressions_game);
    public float ReturnMediatorInterstitialCTRGame() => Rate(P.previous_mopub_interstitial_clicks_game, P.previous_mopub_interstitial_impressions_game);
    public float ReturnMediatorRewardedCTRGame() => Rate(P.previous_mopub_reward_clicks_game, P.previous_mopub_reward_impressions_game);
    /// <summary>
    /// Clicks and impressions of both kinds are added before dividing, so the kind shown more often
    /// weighs more: 1 of 10 and 30 of 90 give 31 / 100 = 0.31, not the mean of the two rates.
    /// </summary>
    public float ReturnXpromoCombinedCTRGame() => Rate(P.previous_ombrel_reward_clicks_game + P.previous_ombrel_interstitial_clicks_game,
        P.previous_ombrel_interstitial_impressions_game + P.previous_ombrel_reward_impressions_game);
    public float ReturnMediatorCombinedCTRGame() => Rate(P.previous_mopub_reward_clicks_game + P.previous_mopub_interstitial_clicks_game,
        P.previous_mopub_interstitial_impressions_game + P.previous_mopub_reward_impressions_game);
    /// <summary>
    /// Adds the two sources' rates instead of pooling their counts: 0.1 from mediation and 0.3 from
    /// cross-promotion give 0.4. A source without impressions adds 0.
    /// </summary>
    public float ReturnCombinedCTRGame() => ReturnMediatorCombinedCTRGame() + ReturnXpromoCombinedCTRGame();

    /// <summary>
    /// After ResetDayCounters the day rates are 0 until the first new impression. A click on an ad
    /// shown before the reset counts in the new day without its impression.
    /// </summary>
    public float ReturnXpromoInterstitialCTRDay() => Rate(P.previous_ombrel_interstitial_clicks_game_day, P.previous_ombrel_interstitial_impressions_game_day);
    public float ReturnXpromoRewardedCTRDay() => Rate(P.previous_ombrel_reward_clicks_game_day, P.previous_ombrel_reward_impressions_game_day);
    public float ReturnMediatorInterstitialCTRDay() => Rate(P.previous_mopub_interstitial_clicks_game_day, P.previous_mopub_interstitial_impressions_game_day);
    public float ReturnMediatorRewardedCTRDay() => Rate(P.previous_mopub_reward_clicks_game_day, P.previous_mopub_reward_impressions_game_day);
    /// <summary>
    /// Pooled like the game rate, but from the day counts alone.
    /// </summary>
    public float ReturnXpromoCombinedCTRDay() => Rate(P.previous_ombrel_reward_clicks_game_day + P.previous_ombrel_interstitial_clicks_game_day,
        P.previous_ombrel_interstitial_impressions_game_day + P.previous_ombrel_reward_impressions_game_day);
    public float ReturnMediatorCombinedCTRDay() => Rate(P.previous_mopub_reward_clicks_game_day + P.previous_mopub_interstitial_clicks_game_day,
        P.previous_mopub_interstitial_impressions_game_day + P.previous_mopub_reward_impressions_game_day);
    /// <summary>
    /// A sum of two rates, as for the game window, so it is not bounded by 1.
    /// </summary>
    public float ReturnCombinedCTRDay() => ReturnMediatorCombinedCTRDay() + ReturnXpromoCombinedCTRDay();

    /// <summary>
    /// The session rates start again from 0 after ResetSessionCounters and move fastest, having the
    /// fewest impressions to divide by right after it: 1 click of 2 gives 0.5.
    /// </summary>
    public float ReturnXpromoInterstitialCTRSession() => Rate(P.previous_ombrel_interstitial_clicks_session, P.previous_ombrel_interstitial_impressions_session);
    public float ReturnXpromoRewardedCTRSession() => Rate(P.previous_ombrel_reward_clicks_session, P.previous_ombrel_reward_impressions_session);
    public float ReturnMediatorInterstitialCTRSession() => Rate(P.previous_mopub_interstitial_clicks_session, P.previous_mopub_interstitial_impressions_session);
    public float ReturnMediatorRewardedCTRSession() => Rate(P.previous_mopub_reward_clicks_session, P.previous_mopub_reward_impressions_session);
    public float ReturnXpromoCombinedCTRSession() => Rate(P.previous_ombrel_reward_clicks_session + P.previous_ombrel_interstitial_clicks_session,
        P.previous_ombrel_interstitial_impressions_session + P.previous_ombrel_reward_impressions_session);
    public float ReturnMediatorCombinedCTRSession() => Rate(P.previous_mopub_reward_clicks_session + P.previous_mopub_interstitial_clicks_session,
        P.previous_mopub_interstitial_impressions_session + P.previous_mopub_reward_impressions_session);
    /// <summary>
    /// Mediation at 1 of 5 and cross-promotion at 1 of 10 give 0.2 + 0.1 = 0.3.
    /// </summary>
    public float ReturnCombinedCTRSession() => ReturnMediatorCombinedCTRSession() + ReturnXpromoCombinedCTRSession();
}
