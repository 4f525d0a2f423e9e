/*
 * Serves a fixed campaign set as JSON when the fake backend is asked for xpromo/query, and returns
 * null for other paths. Install hooks this in as the route function, which builds a new object
 * tree for each matching request. Creatives sit under hits and campaigns under helper_objects,
 * joined by creative id, so an id changed in one place must change in the other.
 */
using System.Text.Json.Nodes;
using Hoplark.Tests.Backend;

namespace Hoplark.Tests.XPromo;

/// <summary>The fake backend's answer to the campaign-set query: two creatives and their campaigns.</summary>
public static class XPromoBackendRoutes
{
    public static void Install(FakeBackend fake) => fake.Routes = rec => rec.Path == "xpromo/query" ? CampaignSet() : null;

    static JsonObject Creative(string id, string adType, string url) => new()
    {
        ["object_type"] = "xpromo_creative", ["object_id"] = id, ["updated_on"] = 1, ["name"] = "creative-" + id, ["ad_type"] = adType,
        ["target_game_id"] = "game-" + id,
        ["stages"] = new JsonArray(new JsonObject { ["url"] = url, ["asset_type"] = "html5", ["timers"] = new JsonArray(new JsonObject { ["key"] = "close", ["value"] = 3000 }) }),
    };

    /// <summary>
    /// The bids, probability and click link are the same for each campaign; tests tell campaigns
    /// apart by id, creative, type and index.
    /// </summary>
    static JsonObject Campaign(string id, string creative, string type, int index) => new()
    {
        ["xpromo_campaign_id"] = id, ["xpromo_creative_id"] = creative, ["campaign_type"] = type, ["xpromo_campaign_impression_index"] = index,
        ["probability"] = 1.0, ["max_bid"] = 0.8, ["min_bid"] = 0.1, ["min_ltv"] = 0.0, ["click_url"] = "https://go.hoplark.example/id1?c=spring",
    };

    /// <summary>
    /// Two entries share the id a and the creative k1, with index 2 listed before 1, which lets a
    /// test see them merged into one ad and sorted. Campaign c is disabled, so it should reach no
    /// lane.
    /// </summary>
    public static JsonObject CampaignSet() => new()
    {
        ["hits"] = new JsonObject { ["k1"] = Creative("k1", "int", "https://cdn.example/k1.html"), ["k2"] = Creative("k2", "rv", "https://cdn.example/k2.html") },
        ["order"] = new JsonArray("k1", "k2"),
        ["helper_objects"] = new JsonObject
        {
            ["set"] = new JsonObject
            {
                ["object_type"] = "xpromo_struct", ["object_id"] = "set", ["updated_on"] = 1, ["current_ltv"] = 0.25,
                ["ordered_campaigns"] = new JsonArray(Campaign("a", "k1", "testing", 2), Campaign("a", "k1", "testing", 1)),
                ["weighted_campaigns"] = new JsonArray(Campaign("b", "k2", "ml", 0), Campaign("c", "k2", "disabled", 0)),
            },
        },
    };
}
