/*
 * Pairs one creative with its campaigns, and tracks which campaign is current and how likely it is
 * to show. The constructor sorts the campaigns and, for the TESTING and BOOST types, restores the
 * rotation index and the display times from saved data. GetProbability reads the current campaign
 * and its display time; CampaignDisplayed stamps that campaign, moves to the next and saves both.
 * For other types the index stays 0 and nothing is saved: a display zeroes the bid and drops the
 * predictions instead.
 */
using System.Globalization;
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;
using TLServer.Requests;
using static TLServer.Requests.XPromoCampaignExtensions;
using static TLServer.Requests.XPromoCreativeExtensions;

namespace TLXPromo.XPromoAds;

/// <summary>One creative with the campaigns that promote it, and the rotation state of a testing campaign.</summary>
public sealed class XPromoAd
{
    public struct MlValues
    {
        /// <summary>
        /// Null means that no prediction is held, which differs from a predicted 0.
        /// </summary>
        public float? modelBid;
        public float? pLTV;
    }

    /// <summary>Seconds a displayed testing campaign rests; set from the settings by the manager.</summary>
    public static int s_campaignIndexResetTime;

    readonly string m_campaignID;
    readonly List<XPromoCampaign> m_campaigns;
    int m_campaignIndex;
    readonly List<long> m_campaignIndexTimestamps = new();

    public XPromoAd(XPromoCreative creative, List<XPromoCampaign> campaigns)
    {
        MlPredictValues = new MlValues();
        Creative = creative;
        AdType = creative.GetAdType();
        m_campaigns = campaigns ?? new List<XPromoCampaign>();
        // A stable sort, so equal indexes keep their arrival order.
        var sorted = m_campaigns.OrderBy(c => c?.impressionIndex ?? 0).ToList();
        // Refills the same list object, so a list passed in by the caller is reordered too.
        m_campaigns.Clear();
        m_campaigns.AddRange(sorted);
        var first = m_campaigns.Count > 0 ? m_campaigns[0] : null;
        // The campaign with the lowest impressionIndex names the saved state of the whole ad, so a
        // different first campaign reads and writes different keys.
        m_campaignID = first?.campaignID ?? "";
        CampaignType = first.GetCampaignType();
        var core = Zozidovi.Core;
        bool testing = IsTestingAd();
        m_campaignIndex = testing && core != null ? core.GetInt(BucketXPromo.CAMPAIGN_INDEX_PREFIX, 0, m_campaignID) : 0;
        for (int i = 0; i < m_campaigns.Count; i++)
            m_campaignIndexTimestamps.Add(testing && core != null ? core.GetLong(BucketXPromo.CAMPAIGN_INDEX_TIMESTAMP_PREFIX, 0, TimestampSubKey(i)) : 0);
    }

    public XPromoCreative Creative { get; }
    public CampaignType CampaignType { get; }
    public AdType AdType { get; }
    public MlValues MlPredictValues { get; private set; }
    public string CampaignID => m_campaignID;
    public int CampaignIndex => m_campaignIndex;
    public IReadOnlyList<XPromoCampaign> Campaigns => m_campaigns;
    public IReadOnlyList<long> CampaignIndexTimestamps => m_campaignIndexTimestamps;

    /// <summary>
    /// Null when there are no campaigns or a restored index lies past the end of the list;
    /// GetProbability then gives 0 and CampaignDisplayed does nothing.
    /// </summary>
    public XPromoCampaign Campaign => m_campaignIndex >= 0 && m_campaignIndex < m_campaigns.Count ? m_campaigns[m_campaignIndex] : null;

    public bool IsTestingAd() => CampaignType == CampaignType.TESTING || CampaignType == CampaignType.BOOST;

    public float GetProbability()
    {
        var campaign = Campaign;
        if (campaign == null) return 0f;
        long now = TimeUtils.GetEpochTimeSeconds();
        long last = m_campaignIndex < m_campaignIndexTimestamps.Count ? m_campaignIndexTimestamps[m_campaignIndex] : 0;
        // With a reset time of 3600, a campaign displayed at second 1000 gives 0 up to 4599 and
        // its own probability from 4600. A stamp of 0 means never displayed.
        return now - last >= s_campaignIndexResetTime ? campaign.probability : 0f;
    }

    public void CampaignDisplayed()
    {
        var campaign = Campaign;
        if (campaign == null) return;
        if (!IsTestingAd())
        {
            campaign.maxBid = 0f;
            ResetMLPredictValues();
            return;
        }
        var core = Zozidovi.Core;
        if (m_campaignIndex < m_campaignIndexTimestamps.Count)
        {
            long now = TimeUtils.GetEpochTimeSeconds();
            // Stamped before the index moves, so the rest falls on the campaign just displayed and
            // not on its successor.
            m_campaignIndexTimestamps[m_campaignIndex] = now;
            core?.SetLong(BucketXPromo.CAMPAIGN_INDEX_TIMESTAMP_PREFIX, now, TimestampSubKey(m_campaignIndex));
        }
        m_campaignIndex++;
        // Three campaigns run 0, 1, 2, 0; a single one stays at 0 and only its stamp holds it
        // back.
        if (m_campaignIndex >= m_campaigns.Count) m_campaignIndex = 0;
        core?.SetInt(BucketXPromo.CAMPAIGN_INDEX_PREFIX, m_campaignIndex, m_campaignID);
    }

    public void SetMlPredictValues(float modelBid, float pLTV) => MlPredictValues = new MlValues { modelBid = modelBid, pLTV = pLTV };

    public void ResetMLPredictValues() => MlPredictValues = new MlValues();

    /// <summary>
    /// The first campaign's ID plus the sorted position: ID "abc" at position 1 gives "abc_1".
    /// </summary>
    string TimestampSubKey(int position) => m_campaignID + "_" + position.ToString(CultureInfo.InvariantCulture);

    public Dictionary<string, object> GenerateHashTable()
    {
        var campaigns = new Dictionary<string, object>();
        // Keyed by impressionIndex, whereas the stamps below are keyed by list position, so equal
        // numbers need not mean the same campaign.
        foreach (var c in m_campaigns)
            campaigns["index " + c.impressionIndex.ToString(CultureInfo.InvariantCulture)] = c.GetHashtable();
        var stamps = new Dictionary<string, object>();
        for (int i = 0; i < m_campaignIndexTimestamps.Count; i++)
            stamps["timestamp " + i.ToString(CultureInfo.InvariantCulture)] = m_campaignIndexTimestamps[i];
        return new Dictionary<string, object>
        {
            ["campaign id"] = m_campaignID,
            ["campaigns"] = campaigns,
            ["index"] = m_campaignIndex,
            ["index timestamps"] = stamps,
            ["current campaign"] = Campaign != null ? Campaign.GetHashtable() : "none",
            ["creative"] = Creative.GetHashtable(),
        };
    }
}
