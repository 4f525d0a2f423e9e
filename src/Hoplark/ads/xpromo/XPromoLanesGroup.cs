/*
 * Stores at most one item for each pair of ad type and lane, for example a list of ads, a
 * preselected ad or a display driver. The overloads that take a campaign type turn it into a lane
 * first and then use the lane overloads, so both ways reach the same slot. Looking up or removing
 * something absent is harmless: lookups give default and removals do nothing.
 */
using static TLServer.Requests.XPromoCampaignExtensions;
using static TLServer.Requests.XPromoCreativeExtensions;

namespace TLXPromo.XPromoAds;

/// <summary>A two-level table: ad type, then lane, to one item. A type entry lives only while it holds a lane.</summary>
public sealed class XPromoLanesGroup<T>
{
    readonly Dictionary<AdType, Dictionary<XPromoLaneType, T>> m_lanes = new();

    /// <summary>
    /// TESTING and BOOST campaigns share one lane, so an item added for one replaces the other's.
    /// </summary>
    public static XPromoLaneType GetLaneFromCampaign(CampaignType campaignType) => campaignType switch
    {
        CampaignType.ML => XPromoLaneType.ML,
        CampaignType.TESTING or CampaignType.BOOST => XPromoLaneType.TESTING,
        _ => XPromoLaneType.UNKNOWN,
    };

    public bool ContainsLaneType(AdType adType, XPromoLaneType laneType) => m_lanes.TryGetValue(adType, out var lanes) && lanes.ContainsKey(laneType);

    public bool ContainsCampaignType(AdType adType, CampaignType campaignType) => ContainsLaneType(adType, GetLaneFromCampaign(campaignType));

    public bool ContainsAdType(AdType adType) => m_lanes.TryGetValue(adType, out var lanes) && lanes.Count > 0;

    public void Add(AdType adType, XPromoLaneType laneType, T item)
    {
        if (!m_lanes.TryGetValue(adType, out var lanes)) m_lanes[adType] = lanes = new Dictionary<XPromoLaneType, T>();
        // Overwrites an item already in the lane.
        lanes[laneType] = item;
    }

    public void Add(AdType adType, CampaignType campaignType, T item) => Add(adType, GetLaneFromCampaign(campaignType), item);

    public void Remove(AdType adType) => m_lanes.Remove(adType);

    public void Remove(AdType adType, XPromoLaneType laneType)
    {
        if (!m_lanes.TryGetValue(adType, out var lanes)) return;
        lanes.Remove(laneType);
        if (lanes.Count == 0) m_lanes.Remove(adType);
    }

    public void Remove(AdType adType, CampaignType campaignType) => Remove(adType, GetLaneFromCampaign(campaignType));

    /// <summary>
    /// For reference types a stored null looks the same as a missing lane; ContainsLaneType tells
    /// them apart.
    /// </summary>
    public T Get(AdType adType, XPromoLaneType laneType) =>
        m_lanes.TryGetValue(adType, out var lanes) && lanes.TryGetValue(laneType, out var item) ? item : default;

    public T Get(AdType adType, CampaignType campaignType) => Get(adType, GetLaneFromCampaign(campaignType));

    /// <summary>
    /// The result has the three lanes as keys even when the type is absent; empty lanes hold
    /// default.
    /// </summary>
    public Dictionary<XPromoLaneType, T> GetAllItemsOfAdType(AdType adType) => new()
    {
        [XPromoLaneType.TESTING] = Get(adType, XPromoLaneType.TESTING),
        [XPromoLaneType.ML] = Get(adType, XPromoLaneType.ML),
        [XPromoLaneType.UNKNOWN] = Get(adType, XPromoLaneType.UNKNOWN),
    };

    /// <summary>
    /// Builds a new list, so a caller may change the table while going through it.
    /// </summary>
    public List<T> GetAllLanes()
    {
        var all = new List<T>();
        foreach (var lanes in m_lanes.Values) all.AddRange(lanes.Values);
        return all;
    }
}
