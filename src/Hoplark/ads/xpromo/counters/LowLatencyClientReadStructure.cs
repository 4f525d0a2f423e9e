/*
 * Holds click and impression totals for the player and for single creatives, fed from two sides.
 * Answers from the counter service replace records, and ads shown or clicked afterwards are
 * counted on top of them in place. The player record stays null until something is read or
 * counted, and the prediction body depends on that state. The getters hand out the live objects,
 * so a caller sees later counts and could also change them.
 */
using System.Globalization;
using Engine;

namespace TLXPromo.LowLatency;

/// <summary>The player record and the per-creative records as last read from the counter service and counted since.</summary>
public class LowLatencyClientReadStructure
{
    Player m_playerDataStructure;
    readonly Dictionary<string, Xpromo> m_playerCreatives = new();

    public Player GetCurrentPlayerData() => m_playerDataStructure;

    public Dictionary<string, Xpromo> GetPlayerCreatives() => m_playerCreatives;

    /// <summary>
    /// Counting may come before the first answer, so the record is made on demand; a later answer
    /// with a "player" object then replaces it, local counts included.
    /// </summary>
    Player EnsurePlayer() => m_playerDataStructure ??= new Player();

    public void SetMediatorImpressions(bool isRewarded) => Count(EnsurePlayer().mediator.interstitial, EnsurePlayer().mediator.reward, isRewarded, impression: true);
    public void SetMediatorClicks(bool isRewarded) => Count(EnsurePlayer().mediator.interstitial, EnsurePlayer().mediator.reward, isRewarded, impression: false);
    public void SetXpromoImpressions(bool isRewarded) => Count(EnsurePlayer().xpromo.interstitial, EnsurePlayer().xpromo.reward, isRewarded, impression: true);
    public void SetXpromoClicks(bool isRewarded) => Count(EnsurePlayer().xpromo.interstitial, EnsurePlayer().xpromo.reward, isRewarded, impression: false);

    /// <summary>
    /// Changes the passed record in place. The count goes up before the rate is worked out, so the
    /// rate includes the new event: an interstitial record with 4 impressions and 1 click has rate
    /// 0.25, and one more impression makes it 1 / 5 = 0.2.
    /// </summary>
    static void Count(Interstitial interstitial, Reward reward, bool isRewarded, bool impression)
    {
        if (isRewarded)
        {
            if (impression) reward.impressions = CountMath.Increment(reward.impressions); else reward.clicks = CountMath.Increment(reward.clicks);
            reward.RecomputeCtr();
        }
        else
        {
            if (impression) interstitial.impressions = CountMath.Increment(interstitial.impressions); else interstitial.clicks = CountMath.Increment(interstitial.clicks);
            interstitial.RecomputeCtr();
        }
    }

    public void AddCreativeDataImpressions(IXPromoCountedAd ad) => CountCreative(ad, impression: true);
    public void AddCreativeDataClicks(IXPromoCountedAd ad) => CountCreative(ad, impression: false);

    void CountCreative(IXPromoCountedAd ad, bool impression)
    {
        // A null ad or an ad without a creative id is not counted, since null cannot be a
        // dictionary key. An unknown id starts a record at its defaults.
        var id = ad?.CampaignCreativeID;
        if (id == null) return;
        if (!m_playerCreatives.TryGetValue(id, out var record)) m_playerCreatives[id] = record = new Xpromo();
        Count(record.interstitial, record.reward, ad.IsRewardAd, impression);
    }

    /// <summary>Takes a read answer: "player" replaces the player record, each creative of "player_creative" replaces its held record.</summary>
    public void SetPlayerReadDataStructure(Dictionary<string, object> table)
    {
        if (table == null) return;
        table.TryGetValue("player", out var playerValue);
        table.TryGetValue("player_creative", out var creativesValue);
        // Both values are checked before either is applied, so a malformed answer cannot replace
        // the player and leave the creatives old. A missing or null value passes the check and
        // leaves its part as held.
        if (playerValue != null && playerValue is not Dictionary<string, object>
            || creativesValue != null && creativesValue is not Dictionary<string, object>)
        {
            Log.Warning("Counters: a read answer's \"player\" or \"player_creative\" is not an object; the counters stay as they were.");
            return;
        }
        if (playerValue is Dictionary<string, object> player) m_playerDataStructure = ReadPlayer(player);
        if (creativesValue is Dictionary<string, object> creatives)
        {
            // Creatives the answer does not name keep their held records, and an entry that is not
            // an object is passed over without dropping the others.
            foreach (var (id, value) in creatives)
            {
                if (value is not Dictionary<string, object> recordTable) continue;
                // The service's counts are the totals: adding them to the held ones would count every read again.
                m_playerCreatives[id] = ReadXpromo(recordTable);
            }
        }
    }

    public void AddCreativeDataFromReadRequest(Dictionary<string, object> table)
    {
        // Makes sure a player record exists even if the table is null or refused, so a prediction
        // body can be built after any read.
        EnsurePlayer();
        SetPlayerReadDataStructure(table);
    }

    public void SetPlayerLTV(float value)
    {
        // Without a player record the value is dropped; setting it does not create one.
        if (m_playerDataStructure != null) m_playerDataStructure.ltv = value;
    }

    /// <summary>{"player": the player record, "player_creative": creative id to record}, as tables ready to encode.</summary>
    public Dictionary<string, object> ReturnClientReadAndWriteStructureAsHashTable() => new()
    {
        ["player"] = LowLatencyJson.ToTable(m_playerDataStructure ?? new Player()),
        ["player_creative"] = LowLatencyJson.ConvertDictionaryToHashtable(m_playerCreatives),
    };

    // ----- reading answers: counts may come as texts (the answer copy keeps only texts) or as numbers -----

    static Player ReadPlayer(Dictionary<string, object> t)
    {
        // Starts from a new record, so a section missing from the answer keeps the defaults and
        // nothing carries over from the held player.
        var p = new Player();
        if (t.GetValueOrDefault("xpromo") is Dictionary<string, object> x)
        {
            var r = ReadXpromo(x);
            p.xpromo.interstitial = r.interstitial;
            p.xpromo.reward = r.reward;
        }
        if (t.GetValueOrDefault("mediator") is Dictionary<string, object> m)
        {
            var r = ReadXpromo(m);
            p.mediator.interstitial = r.interstitial;
            p.mediator.reward = r.reward;
        }
        p.ltv = ReadFloat(t.GetValueOrDefault("ltv"));
        return p;
    }

    static Xpromo ReadXpromo(Dictionary<string, object> t)
    {
        // The rate is taken as the answer gives it and is only worked out again at the next
        // counted event.
        var r = new Xpromo();
        if (t.GetValueOrDefault("interstitial") is Dictionary<string, object> i)
        {
            r.interstitial.impressions = ReadInt(i.GetValueOrDefault("impressions"));
            r.interstitial.clicks = ReadInt(i.GetValueOrDefault("clicks"));
            r.interstitial.ctr = ReadFloat(i.GetValueOrDefault("ctr"));
        }
        if (t.GetValueOrDefault("reward") is Dictionary<string, object> w)
        {
            r.reward.impressions = ReadInt(w.GetValueOrDefault("impressions"));
            r.reward.clicks = ReadInt(w.GetValueOrDefault("clicks"));
            r.reward.ctr = ReadFloat(w.GetValueOrDefault("ctr"));
        }
        return r;
    }

    /// <summary>
    /// Keeps counts within 0 to int.MaxValue: -3 gives 0, the long 3000000000 gives 2147483647 and
    /// the text "12" gives 12. Null and unlisted types give 0.
    /// </summary>
    static int ReadInt(object v) => v switch
    {
        int i => Math.Max(0, i),
        long l => (int)Math.Clamp(l, 0, int.MaxValue),
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => Math.Max(0, n),
        _ => 0,
    };

    /// <summary>
    /// The invariant culture reads "0.25" alike on devices that write decimals with a comma. NaN,
    /// infinities and doubles too large for a float become 0, so they cannot spread into the summed
    /// rates.
    /// </summary>
    static float ReadFloat(object v)
    {
        float f = v switch
        {
            float x => x,
            double d => (float)d,
            int i => i,
            long l => l,
            string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) => n,
            _ => 0f,
        };
        return float.IsFinite(f) ? f : 0f;
    }

}
