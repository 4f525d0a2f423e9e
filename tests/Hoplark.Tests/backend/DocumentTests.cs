/*
 * Checks how backend JSON documents map to their classes and how the small lookups on them behave.
 * BackendDocuments.RegisterAll fills the type registry once, and Parse takes JSON text through the
 * decoder and ParseResponse as a server answer would go. The remaining tests set fields directly
 * and check conversions between text and enum values, with attention to missing and unknown input.
 */
using TLGameSettings.GameSettings;
using TLCore.Utils;
using TLServer.Requests;
using TLServer.Server;
using static TLServer.Requests.XPromoCreativeExtensions;

namespace Hoplark.Tests.Backend;

public class DocumentTests
{
    /// <summary>
    /// The runtime runs this once before the first test of the class, whichever that is, so the
    /// registry is filled even when a single test runs alone.
    /// </summary>
    static DocumentTests() => BackendDocuments.RegisterAll();

    /// <summary>
    /// Builds the document from JSON text. The cast requires the root to be an object; an array at
    /// the top would throw.
    /// </summary>
    static T Parse<T>(string json) where T : ServerObjectBase, new()
    {
        var doc = new T();
        doc.ParseResponse((Dictionary<string, object>)JsonSerializer.JsonDecode(json), true);
        return doc;
    }

    [Theory]
    [InlineData("player", typeof(Player))]
    [InlineData("game", typeof(GameSettings))]
    [InlineData("product", typeof(Product))]
    [InlineData("bank", typeof(Bank))]
    [InlineData("currency", typeof(Currency))]
    [InlineData("product_category", typeof(ProductCategory))]
    [InlineData("inventory_item", typeof(InventoryItem))]
    [InlineData("base_inventory", typeof(Inventory))]
    [InlineData("inventory_group", typeof(InventoryGroup))]
    [InlineData("inventory_item_category", typeof(InventoryCategory))]
    [InlineData("purchase_rule", typeof(PurchaseRule))]
    [InlineData("item_rarity", typeof(ItemRarity))]
    [InlineData("mutation_history_data", typeof(MutationHistoryData))]
    [InlineData("cross_promotion_ad", typeof(CrossPromotionAd))]
    [InlineData("cross_promotion_location", typeof(CrossPromotionLocationInfo))]
    [InlineData("xpromo_struct", typeof(XPromoStruct))]
    [InlineData("xpromo_creative", typeof(XPromoCreative))]
    [InlineData("xpromo_predict_creative", typeof(XPromoPredict))]
    [InlineData("gdpr_consent_record", typeof(GDPRConsentRecord))]
    public void Every_backend_type_is_registered_with_its_class(string objectType, Type type)
    {
        // The mapping has to hold both ways: the name creates exactly this class, not a subclass,
        // and the class gives back the name.
        Assert.IsType(type, ServerObjectFactory.CreateInstance(objectType));
        Assert.Equal(objectType, ServerObjectFactory.GetObjectType(type));
    }

    /// <summary>
    /// These classes occur only inside other documents here, and asking for their type name gives
    /// null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(typeof(XPromoCampaign))]
    [InlineData(typeof(XPromoCreative.Stage))]
    [InlineData(typeof(XPromoCreative.Timer))]
    public void Nested_documents_have_no_registered_type(Type type) => Assert.Null(ServerObjectFactory.GetObjectType(type));

    [Fact]
    public void Documents_map_their_keys_with_nested_records_arrays_and_maps()
    {
        var player = Parse<Player>("{\"object_id\":\"p1\",\"updated_on\":12,\"country\":\"GB\",\"last_active\":1700000000000,\"acquisition\":[{\"source\":\"ads\",\"campaign_hash\":\"h\"}],\"pristine_player\":true,\"advertising_id\":\"A\"}");
        Assert.Equal(("p1", 12L, "GB", 1700000000000L, true, "A"), (player.objectID, player.updatedOn, player.country, player.lastActive, player.pristinePlayer, player.advertisingID));
        Assert.Equal("ads", player.acquisition[0].source);
        Assert.Equal("h", player.acquisition[0].campaignHash);

        var creative = Parse<XPromoCreative>("{\"ad_type\":\"rv\",\"orientation\":\"landscape\",\"stages\":[{\"url\":\"u\",\"asset_type\":\"mp4\",\"timers\":[{\"key\":\"skip\",\"value\":3000}]}]}");
        // The lookup goes by the timer's key: "skip" gives its 3000, and a stage without a close
        // timer gives -1.
        Assert.Equal(3000, creative.stages[0].GetTimerValue(TimerType.SKIP));
        Assert.Equal(-1, creative.stages[0].GetTimerValue(TimerType.CLOSE));
        Assert.Equal(AssetType.MP4, creative.stages[0].GetAssetType());
        Assert.Equal(Orientation.LANDSCAPE, creative.GetOrientation());

        var inventory = Parse<Inventory>("{\"balances\":{\"hat\":2},\"player_id\":\"p1\"}");
        Assert.Equal(2, inventory.GetInventoryItemBalance("hat"));
        // An item missing from the balances counts as zero, so callers need no check of their own.
        Assert.Equal(0, inventory.GetInventoryItemBalance("cap"));

        var consent = new GDPRConsentRecord.Element { consentID = "v1", status = "consented", deviceTime = 5 };
        // The keys are the names used in the JSON, not the C# field names, and their order is
        // compared too.
        Assert.Equal(new[] { "consent_id", "status", "device_time" }, consent.GenerateHashTable(true).Keys);

        // This type leaves the common object_id and updated_on unread, so they keep null and 0,
        // while its own keys are filled.
        var rule = Parse<PurchaseRule>("{\"object_id\":\"r1\",\"updated_on\":4,\"product_code\":\"c\",\"quantity\":3}");
        Assert.Null(rule.objectID);
        Assert.Equal(0, rule.updatedOn);
        Assert.Equal(3, rule.quantity);

        var location = Parse<CrossPromotionLocationInfo>("{\"custom_settings\":{\"a\":1},\"show_ads\":true}");
        // The map is untyped and the decoder decides how a number is boxed, so the value is
        // converted rather than cast.
        Assert.Equal(1, Convert.ToInt32(location.customSettings["a"]));
        var predict = Parse<XPromoPredict>("{\"ad_unit\":\"u1\",\"ad_type\":\"int\",\"bid\":1.5}");
        Assert.Equal(("u1", AdType.INTERSTITIAL, 1.5f), (predict.adUnit, predict.GetAdType(), predict.bid));
    }

    /// <summary>
    /// The first entry alone decides: 25 coin is reported and 3 gem ignored. With the key missing
    /// or the list empty, the cost is -1 and the currency an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, -1, "")]
    [InlineData("[]", -1, "")]
    [InlineData("[{\"value\":25,\"related_code\":\"coin\"},{\"value\":3,\"related_code\":\"gem\"}]", 25, "coin")]
    public void Product_costs(string costs, int cost, string currency)
    {
        var product = Parse<Product>(costs == null ? "{}" : "{\"costs\":" + costs + "}");
        Assert.Equal(cost, product.GetCost());
        Assert.Equal(currency, product.GetCostCurrency());
    }

    [Fact]
    public void Product_side_effects_add_up_by_code()
    {
        // The two entries for C add up to 5 + 10 = 15, yet the code list keeps the duplicate. A
        // product without side effects gives an empty list, not null.
        var product = Parse<Product>("{\"side_effects\":[{\"quantity\":5,\"related_code\":\"C\"},{\"quantity\":10,\"related_code\":\"C\"},{\"quantity\":1,\"related_code\":\"H\"}]}");
        Assert.Equal(15, product.GetCurrencyQuantity("C"));
        Assert.Equal(0, product.GetCurrencyQuantity("X"));
        Assert.Equal(new[] { "C", "C", "H" }, product.GetInventoryItemCodes());
        Assert.Empty(new Product().GetInventoryItemCodes());
    }

    /// <summary>
    /// Matching is case-sensitive, so "RV" is not a reward ad. Unmatched text and null become
    /// BANNER but are reported as "unknown", which keeps them apart from a real banner; "bigban"
    /// shares the analytics name "banner".
    /// </summary>
    [Theory]
    [InlineData("rv", AdType.REWARD, "reward")]
    [InlineData("int", AdType.INTERSTITIAL, "interstitial")]
    [InlineData("ban", AdType.BANNER, "banner")]
    [InlineData("bigban", AdType.BIG_BANNER, "banner")]
    [InlineData("RV", AdType.BANNER, "unknown")]
    [InlineData(null, AdType.BANNER, "unknown")]
    public void Creative_ad_types(string text, AdType type, string analytics)
    {
        var creative = new XPromoCreative { adType = text };
        Assert.Equal(type, creative.GetAdType());
        Assert.Equal(analytics, creative.GetAnalyticsAdType());
    }

    /// <summary>
    /// The two extension classes each have their own conversion and have to agree. A value outside
    /// the named ones, such as 9, falls back to "ban".
    /// </summary>
    [Theory]
    [InlineData(AdType.INTERSTITIAL, "int")]
    [InlineData(AdType.REWARD, "rv")]
    [InlineData(AdType.BANNER, "ban")]
    [InlineData(AdType.BIG_BANNER, "bigban")]
    [InlineData((AdType)9, "ban")]
    public void Ad_type_texts(AdType type, string text)
    {
        Assert.Equal(text, XPromoCreativeExtensions.GetAdType(type));
        Assert.Equal(text, XPromoPredictExtensions.GetAdType(type));
    }

    /// <summary>
    /// Case matters here too: "Boost" does not match "boost" and ends as DISABLED, as null does.
    /// </summary>
    [Theory]
    [InlineData("ml", XPromoCampaignExtensions.CampaignType.ML)]
    [InlineData("testing", XPromoCampaignExtensions.CampaignType.TESTING)]
    [InlineData("boost", XPromoCampaignExtensions.CampaignType.BOOST)]
    [InlineData("Boost", XPromoCampaignExtensions.CampaignType.DISABLED)]
    [InlineData(null, XPromoCampaignExtensions.CampaignType.DISABLED)]
    public void Campaign_types(string text, XPromoCampaignExtensions.CampaignType type) =>
        Assert.Equal(type, new XPromoCampaign { type = text }.GetCampaignType());

    [Fact]
    public void Field_tables_use_field_names()
    {
        // GetHashtable is keyed by C# field names, so campaignID is present and xpromo_campaign_id
        // is not. Fields that were not set, such as isTempObject, are listed as well.
        var table = new XPromoCampaign { campaignID = "c1", probability = 0.5f, objectID = "o" }.GetHashtable();
        Assert.Equal("c1", table["campaignID"]);
        Assert.Equal("o", table["objectID"]);
        Assert.True(table.ContainsKey("isTempObject"));
        Assert.False(table.ContainsKey("xpromo_campaign_id"));
        var creative = new XPromoCreative { name = "n", stages = new[] { new XPromoCreative.Stage { url = "u", timers = new[] { new XPromoCreative.Timer { key = "skip", value = 1 } } } } }.GetHashtable();
        Assert.Equal("n", creative["name"]);
        // A nested array comes out as a list of objects, not as the typed Stage array.
        Assert.Single((IList<object>)creative["stages"]);
    }
}
