/*
 * Keeps a map from creative id to its interstitial and rewarded counts, loaded once in the
 * constructor and written back by Save. The Add methods go through GetOrAdd, which creates a
 * missing record, while the counter and rate getters go through Find, which never adds one. Rates
 * are not stored but worked out from the counts by Rate, which the impression data class also
 * uses.
 */
using TLCore;
using TLCore.SaveData;

namespace TLXPromo.LowLatency;

/// <summary>Impressions and clicks per cross-promotion creative, saved whole after every change.</summary>
public class XPromoStoreAndReturnCreativesData
{
    readonly Dictionary<string, Xpromo> m_playerCreativesPersistentCounter;

    public XPromoStoreAndReturnCreativesData()
    {
        m_playerCreativesPersistentCounter = new Dictionary<string, Xpromo>();
        var saved = Zozidovi.Core.GetDictionary<string, Xpromo>(XPromoBucketLLE.PLAYER_CREATIVES_COUNTER);
        foreach (var (id, record) in saved)
        {
            // A damaged entry is left out rather than read as a record with missing parts.
            if (string.IsNullOrEmpty(id) || record == null) continue;
            // The getters and Add methods read both parts without a null check, so a record saved
            // without one gets an empty part with zero counts.
            record.interstitial ??= new Interstitial();
            record.reward ??= new Reward();
            m_playerCreativesPersistentCounter[id] = record;
        }
    }

    /// <summary>
    /// Hands out the live map, not a copy: a caller sees later counts, and a change made through it
    /// is saved only by the next Save.
    /// </summary>
    public Dictionary<string, Xpromo> GetStoredCreatives() => m_playerCreativesPersistentCounter;

    /// <summary>
    /// Null means the id is empty or was never counted; callers turn that into a count or rate of
    /// zero.
    /// </summary>
    Xpromo Find(string creativeID) =>
        string.IsNullOrEmpty(creativeID) ? null : m_playerCreativesPersistentCounter.GetValueOrDefault(creativeID);

    public int GetCreativeImpressionCounter(string creativeID, bool isReward)
    {
        var r = Find(creativeID);
        return r == null ? 0 : isReward ? r.reward.impressions : r.interstitial.impressions;
    }

    public int GetCreativeClicksCounter(string creativeID, bool isReward)
    {
        var r = Find(creativeID);
        return r == null ? 0 : isReward ? r.reward.clicks : r.interstitial.clicks;
    }

    public float ReturnXpromoInterstitialCTR(string creativeID)
    {
        var r = Find(creativeID);
        return r == null ? 0f : Rate(r.interstitial.clicks, r.interstitial.impressions);
    }

    public float ReturnXpromoRewardedCTR(string creativeID)
    {
        var r = Find(creativeID);
        return r == null ? 0f : Rate(r.reward.clicks, r.reward.impressions);
    }

    public float GetXpromoCombinedCTR(string creativeID)
    {
        var r = Find(creativeID);
        // Both kinds are pooled before dividing: 3 clicks of 10 and 1 of 30 give 4 / 40 = 0.1.
        // Widening to long first keeps the sums from overflowing int.
        return r == null ? 0f : Rate((long)r.interstitial.clicks + r.reward.clicks, (long)r.interstitial.impressions + r.reward.impressions);
    }

    public void AddCreativeImpression(string creativeID, string adUnitType, bool isRewarded)
    {
        var r = GetOrAdd(creativeID);
        // Without a record nothing has changed, so the save is skipped too.
        if (r == null) return;
        if (isRewarded) r.reward.impressions = CountMath.Increment(r.reward.impressions);
        else r.interstitial.impressions = CountMath.Increment(r.interstitial.impressions);
        Save();
    }

    public void AddCreativeClick(string creativeID, string adUnitType, bool isRewarded)
    {
        var r = GetOrAdd(creativeID);
        if (r == null) return;
        if (isRewarded) r.reward.clicks = CountMath.Increment(r.reward.clicks);
        else r.interstitial.clicks = CountMath.Increment(r.interstitial.clicks);
        Save();
    }

    Xpromo GetOrAdd(string creativeID)
    {
        // An ad without a creative id has nothing to count under; a null key would break the saved map.
        if (creativeID == null) return null;
        // A new record is only in memory here; the calling Add method saves it after raising its
        // count.
        if (!m_playerCreativesPersistentCounter.TryGetValue(creativeID, out var r))
            m_playerCreativesPersistentCounter[creativeID] = r = new Xpromo();
        return r;
    }

    void Save() => Zozidovi.Core.SetDictionary(XPromoBucketLLE.PLAYER_CREATIVES_COUNTER, m_playerCreativesPersistentCounter);

    /// <summary>
    /// No impressions gives 0 rather than a division by zero, even if clicks were counted. The
    /// result is a fraction, not a percentage: 1 click of 4 impressions gives 0.25.
    /// </summary>
    internal static float Rate(long clicks, long impressions) => impressions > 0 ? (float)((double)clicks / impressions) : 0f;
}
