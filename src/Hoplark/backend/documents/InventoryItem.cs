/*
 * Maps a catalogue item from backend keys to fields, including its purchase rules and the ids of
 * its category, group and rarity.
 */
namespace TLServer.Requests;

/// <summary>A catalogue item ("inventory_item").</summary>
public class InventoryItem : ServerObjectDocument
{
    public string name;
    public string description;
    public bool consumable;
    public string clientID;
    public string categoryID;
    public string groupId;
    public string imageURL;
    /// <summary>
    /// The Inventory document counts quantities by item code, so balances are looked up with this
    /// and not with clientID.
    /// </summary>
    public string code;
    public PurchaseRule[] purchaseRules;
    public int maxQuantity;
    public string itemRarityID;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", nameof(name), false);
        AddMapping("description", nameof(description), false);
        AddMapping("consumable", nameof(consumable), false);
        AddMapping("client_id", nameof(clientID), false);
        // Three links to other documents have keys that differ in form from their fields:
        // item_category_id, inventory_group_id and item_rarity_id.
        AddMapping("item_category_id", nameof(categoryID), false);
        AddMapping("inventory_group_id", nameof(groupId), false);
        AddMapping("image_url", nameof(imageURL), false);
        AddMapping("code", nameof(code), false);
        AddMapping("purchase_rules", nameof(purchaseRules), false);
        AddMapping("max_quantity", nameof(maxQuantity), false);
        AddMapping("item_rarity_id", nameof(itemRarityID), false);
    }
}
