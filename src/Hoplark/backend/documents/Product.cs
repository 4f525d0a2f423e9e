/*
 * Holds one catalogue product as the backend sends it: prices in costs, grants in sideEffects, and
 * two single nested records for requirements and texts. Each class fills its own key table in
 * AddMappings, so the same key can occur at different levels. ProductExtensions reads the price
 * and the granted codes from here, and InventoryItemManager turns the side effects into journal
 * changes.
 */
namespace TLServer.Requests;

/// <summary>A catalogue product ("product").</summary>
public class Product : ServerObjectDocument
{
    public string clientID;
    public bool requiresStoreReceipt;
    public bool consumable;
    public bool active;
    public string code;
    public string name;
    public string imageUrl;
    public string currencyCode;
    public string priceCountry;
    public string description;
    public string description2;
    public string description3;
    /// <summary>
    /// Filled from "category_id", so the field name and the server key differ in more than spelling
    /// style.
    /// </summary>
    public string category;
    public string subcategory;
    public string productType;
    public int order;
    /// <summary>
    /// Order matters: GetCost and GetCostCurrency read only the entry at index 0. The array may be
    /// null or empty, and both methods allow for that.
    /// </summary>
    public Cost[] costs;
    /// <summary>
    /// May be null or hold null entries; the methods that walk it skip those. An entry's position
    /// decides the order in which its journal change is made.
    /// </summary>
    public SideEffect[] sideEffects;
    public ExtraData extraData;
    public Descriptions descriptions;
    public bool showInShop;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("client_id", nameof(clientID), false);
        AddMapping("requires_store_receipt", nameof(requiresStoreReceipt), false);
        AddMapping("consumable", nameof(consumable), false);
        AddMapping("active", nameof(active), false);
        AddMapping("code", nameof(code), false);
        AddMapping("name", nameof(name), false);
        AddMapping("image_url", nameof(imageUrl), false);
        // This key and the next are camel case while their neighbours use underscores. The strings
        // are the wire names, so they can't be tidied up without losing the values; the nameof
        // side follows a renamed field by itself.
        AddMapping("currencyCode", nameof(currencyCode), false);
        AddMapping("priceCountry", nameof(priceCountry), false);
        AddMapping("description", nameof(description), false);
        AddMapping("description_2", nameof(description2), false);
        AddMapping("description_3", nameof(description3), false);
        AddMapping("category_id", nameof(category), false);
        AddMapping("sub_category", nameof(subcategory), false);
        AddMapping("product_type", nameof(productType), false);
        AddMapping("order", nameof(order), false);
        AddMapping("costs", nameof(costs), false);
        AddMapping("side_effects", nameof(sideEffects), false);
        AddMapping("extra_data", nameof(extraData), false);
        AddMapping("descriptions", nameof(descriptions), false);
        AddMapping("show_in_shop", nameof(showInShop), false);
    }

    /// <summary>One price of a product.</summary>
    public class Cost : ServerObjectBase
    {
        /// <summary>
        /// A value of 0 is a real price of zero, which GetCost keeps apart from its -1 for a
        /// product without costs.
        /// </summary>
        public int value;
        public string relatedObjectType;
        /// <summary>
        /// GetCostCurrency hands this out as the currency code, with null turned into empty text.
        /// </summary>
        public string relatedCode;
        public string id;

        protected override void AddMappings()
        {
            AddMapping("value", nameof(value), false);
            AddMapping("related_object_type", nameof(relatedObjectType), false);
            AddMapping("related_code", nameof(relatedCode), false);
            AddMapping("id", nameof(id), false);
        }
    }

    /// <summary>One grant of a product.</summary>
    public class SideEffect : ServerObjectBase
    {
        /// <summary>
        /// Added to the balance as it stands when the product is granted, and summed by
        /// GetCurrencyQuantity.
        /// </summary>
        public int quantity;
        /// <summary>
        /// The exact text "currency" sends the grant to the bank; any other value, null included,
        /// makes it an inventory change.
        /// </summary>
        public string relatedObjectType;
        /// <summary>
        /// Read as a currency code or an inventory item code, depending on relatedObjectType.
        /// </summary>
        public string relatedCode;
        public string relatedObjectID;

        protected override void AddMappings()
        {
            AddMapping("quantity", nameof(quantity), false);
            AddMapping("related_object_type", nameof(relatedObjectType), false);
            AddMapping("related_code", nameof(relatedCode), false);
            AddMapping("related_object_id", nameof(relatedObjectID), false);
        }
    }

    /// <summary>Extra requirements of a product.</summary>
    public class ExtraData : ServerObjectBase
    {
        public string costUrl;
        public bool costFacebookShare;
        public bool costFacebookInvite;
        public bool costFacebookLike;
        public bool costTwitterFollow;
        public int costChallengeCount;
        public int costPointCount;
        public int costStarCount;
        public int rewardVideoRequirement;
        public int levelUnlockRequirement;

        protected override void AddMappings()
        {
            AddMapping("cost_url", nameof(costUrl), false);
            AddMapping("cost_facebook_share", nameof(costFacebookShare), false);
            AddMapping("cost_facebook_invite", nameof(costFacebookInvite), false);
            AddMapping("cost_facebook_like", nameof(costFacebookLike), false);
            AddMapping("cost_twitter_follow", nameof(costTwitterFollow), false);
            AddMapping("cost_challenge_count", nameof(costChallengeCount), false);
            AddMapping("cost_point_count", nameof(costPointCount), false);
            AddMapping("cost_star_count", nameof(costStarCount), false);
            // The last two keys are camel case, unlike the rest of this table, and must stay
            // spelled that way to match the server's data.
            AddMapping("rewardVideoRequirement", nameof(rewardVideoRequirement), false);
            AddMapping("levelUnlockRequirement", nameof(levelUnlockRequirement), false);
        }
    }

    /// <summary>Display texts of a product.</summary>
    public class Descriptions : ServerObjectBase
    {
        public string description1;
        /// <summary>
        /// Separate from the product's own description2: both use the key "description_2", but one
        /// sits on the product and the other inside its "descriptions" object.
        /// </summary>
        public string description2;
        public string description3;
        public string description4;
        public string bannerText1;
        public string bannerText2;
        public string rosetteText1;
        public string rosetteText2;

        protected override void AddMappings()
        {
            AddMapping("description_1", nameof(description1), false);
            AddMapping("description_2", nameof(description2), false);
            AddMapping("description_3", nameof(description3), false);
            AddMapping("description_4", nameof(description4), false);
            AddMapping("banner_text_1", nameof(bannerText1), false);
            AddMapping("banner_text_2", nameof(bannerText2), false);
            AddMapping("rosette_text_1", nameof(rosetteText1), false);
            AddMapping("rosette_text_2", nameof(rosetteText2), false);
        }
    }
}
