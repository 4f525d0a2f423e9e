/*
 * Keeps the item catalogue and the player's inventory answer, and works out what the player owns.
 * Initialise requests both and a new player triggers the requests again; the answers come back
 * through the delegate methods, which swap the held state and may raise a market event. Look-ups
 * read the catalogue tables and give null or an empty result before the first answer. Ownership
 * adds the journal's pending changes to the inventory balance, and a purchase writes new changes
 * to that same journal.
 */
using TLMarket.Events;
using TLServer.Requests;
using TLServer.Server;

namespace TLMarket.Market;

/// <summary>
/// The inventory catalogue (items, groups, categories, rarities) and the player's inventory document. A
/// quantity is the document's balance plus the journal's pending changes; every change goes through the journal.
/// </summary>
public class InventoryItemManager : InventoryServer.IDelegate
{
    InventoryServer m_inventoryServer;
    MutationHistoryManager m_mutationHistoryManager;
    /// <summary>
    /// Keeps non-null items in answer order, including ones without a code or with a repeated code,
    /// which m_itemsByCode leaves out.
    /// </summary>
    List<InventoryItem> m_inventoryItems;
    Dictionary<string, InventoryItem> m_itemsByCode;
    /// <summary>
    /// Keyed by objectID, whereas m_categories is keyed by code; an item's categoryID therefore
    /// can't be looked up there directly.
    /// </summary>
    Dictionary<string, InventoryGroup> m_groups;
    Dictionary<string, InventoryCategory> m_categories;
    List<ItemRarity> m_rarities;
    /// <summary>
    /// Null until an answer or acknowledgement is held. The response is kept, not the inventory, so
    /// each read fetches the object again.
    /// </summary>
    ResponseObjectHandler m_inventoryResponse;

    public void Initialise(MutationHistoryManager mutationHistoryManager)
    {
        // Stored before the requests go out, so a quantity read while an answer is handled already
        // counts pending changes.
        m_mutationHistoryManager = mutationHistoryManager;
        m_inventoryServer = new InventoryServer(this);
        m_inventoryServer.GetInventoryItems(0);
        m_inventoryServer.GetInventory(0);
        // Call Initialise once: a second call would subscribe again, and each new player would
        // then trigger the requests twice.
        ServerEvents.NewPlayer += HandleNewPlayer;
    }

    public void HandleNewPlayer(Player player)
    {
        m_inventoryServer?.GetInventoryItems(0);
        m_inventoryServer?.GetInventory(0);
    }

    // ----- answers -----

    public void InventorySuccess(ResponseObjectHandler responseObjectHandler)
    {
        // Stored before the event is sent, so listeners read the new inventory.
        m_inventoryResponse = responseObjectHandler;
        MarketEvents.SendInventoryFetchedEvent();
    }

    /// <summary>
    /// Stores the cached answer without raising the fetched event.
    /// </summary>
    public void InventoryCacheSuccess(ResponseObjectHandler responseObjectHandler) => m_inventoryResponse = responseObjectHandler;

    /// <summary>
    /// A journal acknowledgement carries the inventory that holds the acknowledged entries: with no inventory
    /// answer held yet, it is held, so the quantities do not drop by the entries the acknowledgement deletes.
    /// </summary>
    public void TakeInventoryIfNoneHeld(ResponseObjectHandler acknowledgement)
    {
        if (m_inventoryResponse == null && acknowledgement?.GetHelperObject<Inventory>() != null) m_inventoryResponse = acknowledgement;
    }

    public void FailedInventory() { }

    public void FailedInventoryItems() { }

    /// <summary>Each catalogue answer replaces the tables; of two entries sharing a key the first is kept.</summary>
    public void SetInventoryItems(List<InventoryItem> inventoryitems, List<InventoryGroup> inventoryGroups,
        List<InventoryCategory> inventoryCategories, List<ItemRarity> itemRarities)
    {
        // The new tables are built in locals and assigned together at the end. Lists handed out
        // earlier are left unchanged, and the event goes out only when all the tables belong to
        // the same answer.
        var items = new List<InventoryItem>();
        var byCode = new Dictionary<string, InventoryItem>(StringComparer.Ordinal);
        foreach (var item in inventoryitems ?? new List<InventoryItem>())
        {
            if (item == null) continue;
            items.Add(item);
            if (item.code != null) byCode.TryAdd(item.code, item);
        }
        var groups = new Dictionary<string, InventoryGroup>(StringComparer.Ordinal);
        foreach (var group in inventoryGroups ?? new List<InventoryGroup>())
            if (group?.objectID != null) groups.TryAdd(group.objectID, group);
        var categories = new Dictionary<string, InventoryCategory>(StringComparer.Ordinal);
        foreach (var category in inventoryCategories ?? new List<InventoryCategory>())
            if (category?.code != null) categories.TryAdd(category.code, category);

        m_inventoryItems = items;
        m_itemsByCode = byCode;
        m_groups = groups;
        m_categories = categories;
        // Null entries are not filtered out here, which is why the rarity look-ups test each one.
        m_rarities = itemRarities ?? new List<ItemRarity>();
        MarketEvents.SendInventoryItemsFetchedEvent();
    }

    // ----- look-ups -----

    public bool HasInventory() => m_inventoryResponse != null;

    public Inventory GetInventoryObjectFromCache()
    {
        if (m_inventoryResponse == null) return null;
        // The first hit wins; the helper object is the fallback, and it is where an
        // acknowledgement carries its inventory. Null is still possible when neither is there.
        return m_inventoryResponse.GetHitFromIndex<Inventory>(0) ?? m_inventoryResponse.GetHelperObject<Inventory>();
    }

    /// <summary>
    /// Returns the live list, or null before the first catalogue answer; callers must not change
    /// it.
    /// </summary>
    public List<InventoryItem> GetInventoryItems() => m_inventoryItems;

    public InventoryItem GetInventoryItem(string code) =>
        code != null && m_itemsByCode != null && m_itemsByCode.TryGetValue(code, out var item) ? item : null;

    public InventoryItem GetInventoryItemWithClientID(string clientID)
    {
        if (m_inventoryItems == null) return null;
        foreach (var item in m_inventoryItems)
            if (string.Equals(item.clientID, clientID, StringComparison.Ordinal)) return item;
        return null;
    }

    public List<InventoryItem> GetInventoryItemsByCategory(string categoryCode)
    {
        var list = new List<InventoryItem>();
        // Goes from code to category to objectID, because items refer to their category by ID. An
        // unknown code gives an empty list, not null.
        if (m_inventoryItems == null || categoryCode == null || m_categories == null || !m_categories.TryGetValue(categoryCode, out var category))
            return list;
        foreach (var item in m_inventoryItems)
            if (string.Equals(item.categoryID, category.objectID, StringComparison.Ordinal)) list.Add(item);
        return list;
    }

    public List<InventoryItem> GetInventoryItemsByRarity(string rarity)
    {
        var list = new List<InventoryItem>();
        if (m_inventoryItems == null || m_rarities == null || rarity == null) return list;
        ItemRarity found = null;
        foreach (var r in m_rarities)
            if (r != null && string.Equals(r.code, rarity, StringComparison.Ordinal)) found = r;
        if (found == null) return list;
        foreach (var item in m_inventoryItems)
            if (string.Equals(item.itemRarityID, found.objectID, StringComparison.Ordinal)) list.Add(item);
        return list;
    }

    /// <summary>
    /// Scans the values because the table is keyed by code; gives empty text when no category has
    /// this ID.
    /// </summary>
    public string GetCategoryCode(string categoryID)
    {
        string code = "";
        if (m_categories == null || categoryID == null) return code;
        foreach (var category in m_categories.Values)
            if (string.Equals(category.objectID, categoryID, StringComparison.Ordinal)) code = category.code ?? "";
        return code;
    }

    public InventoryGroup GetInventoryItemGroupWithGroupID(string groupID) =>
        groupID != null && m_groups != null && m_groups.TryGetValue(groupID, out var group) ? group : null;

    public ItemRarity GetInventoryItemRarietyWithID(string id)
    {
        if (m_rarities == null || id == null) return null;
        foreach (var rarity in m_rarities)
            if (rarity != null && string.Equals(rarity.objectID, id, StringComparison.Ordinal)) return rarity;
        return null;
    }

    public ItemRarity GetInventoryItemRarietyWithClientID(string clientID)
    {
        if (m_inventoryItems == null) return null;
        foreach (var item in m_inventoryItems)
        {
            if (!string.Equals(item.clientID, clientID, StringComparison.Ordinal)) continue;
            var rarity = GetInventoryItemRarietyWithID(item.itemRarityID);
            // An item whose rarity can't be resolved doesn't end the search; a later item with the
            // same client ID may still supply one.
            if (rarity != null) return rarity;
        }
        return null;
    }

    // ----- ownership -----

    /// <summary>Owned when the quantity (document plus pending changes) is above zero.</summary>
    public bool GetPlayerOwnsInventoryItem(InventoryItem invItem) => invItem != null && OwnsCode(invItem.code);

    bool OwnsCode(string code) => code != null && QuantityOfCode(code) > 0;

    int QuantityOfCode(string code)
    {
        // Added as long so the sum can't wrap before it is clamped. A balance of 3 with a pending
        // change of -1 gives 2; 2147483000 plus 1000 is cut to 2147483647. The result may be
        // negative.
        long quantity = (long)GetInventoryObjectFromCache().GetInventoryItemBalance(code)
            + (m_mutationHistoryManager?.GetInventoryMutation(code) ?? 0);
        return (int)Math.Clamp(quantity, int.MinValue, int.MaxValue);
    }

    public int GetPlayerInventoryQuantityOfInventoryItem(InventoryItem invItem) => invItem == null || invItem.code == null ? 0 : QuantityOfCode(invItem.code);

    public bool HasPurchasedProduct(Product product)
    {
        // Works before the null check because the extension method returns an empty list for a
        // null product.
        var codes = product.GetInventoryItemCodes();
        if (product == null || codes.Count == 0) return false;
        foreach (var code in codes)
            if (!OwnsCode(code)) return false;
        return true;
    }

    /// <summary>The product's side effects as journal changes: currencies as bank entries, everything else as inventory entries.</summary>
    public void PurchaseInventoryItemsAndCurrenciesFromProduct(Product product)
    {
        // Grants of coin 100 and hat 1 become a bank entry of 100 and an inventory entry of 1. The
        // type from GrantsOf is dropped and the text tested again, so both tests must change
        // together.
        foreach (var (effect, _) in GrantsOf(product))
        {
            if (effect.relatedObjectType == "currency") m_mutationHistoryManager?.DoBankTransaction(effect.relatedCode, effect.quantity, "none");
            else m_mutationHistoryManager?.DoInventoryTransaction(effect.relatedCode, effect.quantity);
        }
    }

    /// <summary>The non-null side effects of a product, each with the journal type its grant takes.</summary>
    public static List<(Product.SideEffect effect, MutationHistoryManager.ObjectType type)> GrantsOf(Product product)
    {
        var list = new List<(Product.SideEffect, MutationHistoryManager.ObjectType)>();
        if (product?.sideEffects == null) return list;
        foreach (var effect in product.sideEffects)
        {
            if (effect == null) continue;
            list.Add((effect, effect.relatedObjectType == "currency" ? MutationHistoryManager.ObjectType.BANK : MutationHistoryManager.ObjectType.INVENTORY));
        }
        return list;
    }
}
