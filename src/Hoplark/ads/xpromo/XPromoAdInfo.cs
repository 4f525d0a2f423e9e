/*
 * Copies the values of one showing at construction, so the IDs taken from the ad stay as they were
 * when its rotation later moves on.
 */
namespace TLXPromo.XPromoAds;

/// <summary>The record of one cross-promotion ad being shown.</summary>
public sealed class XPromoAdInfo
{
    public XPromoAd ad;
    public string location;
    public string adUnitId;
    public bool providerNoFill;
    public float cost;
    public float appliedBid;
    public float? modelBid;
    public float? pLTV;
    public string appCreativeID;
    public string campaignID;
    public string creativeTargetGameID;
    public int appAddImpressionCount;
    public string adUnitType = "";

    public XPromoAdInfo(XPromoAd ad, string location, string adUnitId, bool providerNoFill, float cost, float appliedBid,
        float? modelBid, float? pLTV, int appAddImpressionCount)
    {
        this.ad = ad;
        this.location = location;
        this.adUnitId = adUnitId;
        this.providerNoFill = providerNoFill;
        this.cost = cost;
        this.appliedBid = appliedBid;
        this.modelBid = modelBid;
        this.pLTV = pLTV;
        this.appAddImpressionCount = appAddImpressionCount;
        // Without an ad the three IDs stay null, while the values passed in are kept.
        if (ad == null) return;
        appCreativeID = ad.Creative?.objectID;
        // The current campaign's ID, not the ad's own CampaignID; for a testing ad,
        // CampaignDisplayed changes which campaign this reads.
        campaignID = ad.Campaign?.campaignID;
        creativeTargetGameID = ad.Creative?.targetGameID;
    }
}
