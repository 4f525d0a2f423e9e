/*
 * Holds one predicted bid with the campaign, target game and ad unit it applies to. The server's
 * longer "app_creative_" keys are shortened in the field names, so the mapping strings are the
 * only link between the two. XPromoPredictExtensions interprets adType.
 */
namespace TLServer.Requests;

/// <summary>One predicted bid ("xpromo_predict_creative").</summary>
public class XPromoPredict : ServerObjectDocument
{
    public string campaignId;
    public string creativeTargetGameId;
    public float bid;
    public float model_bid;
    public float ltv;
    public string adType;
    public string adUnit;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("app_creative_campaign_id", nameof(campaignId), false);
        AddMapping("app_creative_target_game_id", nameof(creativeTargetGameId), false);
        AddMapping("bid", nameof(bid), false);
        AddMapping("model_bid", nameof(model_bid), false);
        AddMapping("ltv", nameof(ltv), false);
        AddMapping("ad_type", nameof(adType), false);
        AddMapping("ad_unit", nameof(adUnit), false);
    }
}
