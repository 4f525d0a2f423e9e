/*
 * Checks how CrossPromoAttributionInfo splits a campaign click address into app id, campaign and
 * remaining parameters, and which parameters a show adds afterwards.
 */
using TLAttribution.Attribution;

namespace Hoplark.Tests.XPromo;

public class CrossPromoAttributionInfoTests
{
    /// <summary>
    /// The device id source is static, so it outlives a test. Setting it in the constructor, which
    /// xUnit runs before each case, undoes what another test put there.
    /// </summary>
    public CrossPromoAttributionInfoTests() => CrossPromoAttributionInfo.s_deviceId = () => "DEVICE";

    /// <summary>
    /// The campaign comes from "c": the last one wins and it is cut at "|". A name runs up to its
    /// "=", so "flag&amp;c=spring" has no "c" and gives null.
    /// </summary>
    [Theory]
    [InlineData("https://go.hoplark.example/id123?pid=x&c=spring&af_sub1=y", "id123", "spring", "pid=x;af_sub1=y;md5_android_id=DEVICE")]
    [InlineData("https://go.hoplark.example/id123?c=first&c=second", "id123", "second", "md5_android_id=DEVICE")]
    [InlineData("https://go.hoplark.example/com.game?c=a|b", "com.game", "a", "md5_android_id=DEVICE")]
    [InlineData("https://go.hoplark.example/id123?pid=x", null, null, null)]         // no "c"
    [InlineData("https://other.example/id123?c=spring", null, null, null)]          // not the vendor's domain
    [InlineData("https://go.hoplark.example/id123?flag&c=spring", null, null, null)] // "flag&c" is one name
    [InlineData("", null, null, null)]
    public void A_click_url_gives_the_app_id_the_campaign_and_the_other_parameters(string url, string appId, string campaign, string parameters)
    {
        var info = CrossPromoAttributionInfo.GetInfoFromCampaignUrl(url);
        if (appId == null)
        {
            Assert.Null(info);
            return;
        }
        Assert.Equal(appId, info.AppId);
        Assert.Equal(campaign, info.Campaign);
        // The other parameters keep their order from the address, and the device id comes last.
        Assert.Equal(parameters, string.Join(";", info.OrderedParams.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void A_show_adds_its_fill_id_count_and_cost()
    {
        var info = new CrossPromoAttributionInfo("app", "camp");
        info.SetHasProviderFill(false);
        // An empty id is skipped, so af_sub2 is not written at all.
        info.SetAdUniqueId("");
        info.SetAdImpressionCount(7);
        info.SetCampaignCost(0.5f);
        Assert.Equal("no_fill", info.Params["af_adset_id"]);
        Assert.Equal("no_fill", info.Params["af_adset"]);
        Assert.False(info.Params.ContainsKey("af_sub2"));
        Assert.Equal("7", info.Params["af_sub3"]);
        Assert.Equal("0.50000000", info.Params["af_cost_value"]);
        Assert.Equal("CPI", info.Params["af_cost_model"]);
        // No cost overwrites the earlier 0.5 with zero; the parameter is not removed.
        info.SetCampaignCost(null);
        Assert.Equal("0.00000000", info.Params["af_cost_value"]);
        Assert.StartsWith("appId: app, campaign: camp params: [ \"af_adset_id\": \"no_fill\" ", info.ToString());
    }

    [Fact]
    public void A_device_without_an_identifier_adds_none()
    {
        CrossPromoAttributionInfo.s_deviceId = () => "n/a";
        var info = CrossPromoAttributionInfo.GetInfoFromCampaignUrl("https://go.hoplark.example/id1?c=x");
        // "c" itself is taken out as the campaign, so nothing remains.
        Assert.Empty(info.Params);
    }
}
