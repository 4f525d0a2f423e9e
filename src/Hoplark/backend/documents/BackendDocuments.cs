/*
 * Links the backend's type names to the classes that hold their data, through one RegisterType
 * call per type on ServerObjectFactory. The strings are the backend's names and need not resemble
 * the class: Inventory is "base_inventory" and InventoryCategory is "inventory_item_category".
 */
using TLGameSettings.GameSettings;
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>The backend's object types and their document classes, registered in this order.</summary>
public static class BackendDocuments
{
    public static void RegisterAll()
    {
        ServerObjectFactory.RegisterType<Player>("player");
        ServerObjectFactory.RegisterType<GameSettings>("game");
        ServerObjectFactory.RegisterType<Product>("product");
        ServerObjectFactory.RegisterType<Bank>("bank");
        ServerObjectFactory.RegisterType<Currency>("currency");
        ServerObjectFactory.RegisterType<ProductCategory>("product_category");
        ServerObjectFactory.RegisterType<InventoryItem>("inventory_item");
        ServerObjectFactory.RegisterType<Inventory>("base_inventory");
        ServerObjectFactory.RegisterType<InventoryGroup>("inventory_group");
        ServerObjectFactory.RegisterType<InventoryCategory>("inventory_item_category");
        // Rules also appear as arrays inside Currency and InventoryItem.
        ServerObjectFactory.RegisterType<PurchaseRule>("purchase_rule");
        ServerObjectFactory.RegisterType<ItemRarity>("item_rarity");
        ServerObjectFactory.RegisterType<MutationHistoryData>("mutation_history_data");
        ServerObjectFactory.RegisterType<CrossPromotionAd>("cross_promotion_ad");
        ServerObjectFactory.RegisterType<CrossPromotionLocationInfo>("cross_promotion_location");
        ServerObjectFactory.RegisterType<XPromoStruct>("xpromo_struct");
        ServerObjectFactory.RegisterType<XPromoCreative>("xpromo_creative");
        ServerObjectFactory.RegisterType<XPromoPredict>("xpromo_predict_creative");
        // Only the record itself is registered here; its nested Element class, which derives from
        // ServerObjectBase and not from ServerObjectDocument, has no entry of its own.
        ServerObjectFactory.RegisterType<GDPRConsentRecord>("gdpr_consent_record");
    }
}
