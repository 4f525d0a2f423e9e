/*
 * Carries the identifiers, bid limits and weighting of one campaign, as found in the two arrays of
 * XPromoStruct. AddMappings ties the server keys to the fields, while GetHashtable in
 * XPromoCampaignExtensions exports the same values under the C# field names. Renaming a field
 * therefore leaves loading intact but changes the exported table.
 */
namespace TLServer.Requests;

/// <summary>One cross-promotion campaign; occurs only nested, so it has no registered type.</summary>
public class XPromoCampaign : ServerObjectDocument
{
    public string creativeID;
    public string campaignID;
    /// <summary>
    /// Compared with "ml", "testing" and "boost" by GetCampaignType; anything else counts as
    /// disabled.
    /// </summary>
    public string type;
    public string clickUrl;
    public string tenjinCampaignName;
    public int impressionIndex;
    public float probability;
    public float minLtv;
    public float maxBid;
    public float minBid;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("xpromo_creative_id", nameof(creativeID), false);
        AddMapping("xpromo_campaign_id", nameof(campaignID), false);
        AddMapping("campaign_type", nameof(type), false);
        AddMapping("click_url", nameof(clickUrl), false);
        AddMapping("tenjin_campaign_name", nameof(tenjinCampaignName), false);
        AddMapping("xpromo_campaign_impression_index", nameof(impressionIndex), false);
        AddMapping("probability", nameof(probability), false);
        AddMapping("min_ltv", nameof(minLtv), false);
        AddMapping("max_bid", nameof(maxBid), false);
        AddMapping("min_bid", nameof(minBid), false);
    }
}
