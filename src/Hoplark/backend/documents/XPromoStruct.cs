/*
 * Groups the campaigns into an ordered and a weighted list, together with the session limit and
 * cooldown values that go with them. It only stores these numbers and applies none of them. Either
 * array may be null when the server's data lacks it.
 */
namespace TLServer.Requests;

/// <summary>The cross-promotion campaign set ("xpromo_struct").</summary>
public class XPromoStruct : ServerObjectDocument
{
    public float currentLtv;
    public int maxImpressionsPerSession;
    public int cooldownCount;
    public int cooldownMs;
    public XPromoCampaign[] orderedCampaigns;
    public XPromoCampaign[] weightedCampaigns;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("current_ltv", nameof(currentLtv), false);
        AddMapping("max_impressions_per_session", nameof(maxImpressionsPerSession), false);
        AddMapping("impression_cooldown_count", nameof(cooldownCount), false);
        AddMapping("impression_cooldown_ms", nameof(cooldownMs), false);
        AddMapping("ordered_campaigns", nameof(orderedCampaigns), false);
        AddMapping("weighted_campaigns", nameof(weightedCampaigns), false);
    }
}
