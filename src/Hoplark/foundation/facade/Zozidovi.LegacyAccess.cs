/*
 * Answers the older inventory and shop queries from a MarketManager, with a neutral result when
 * there is none. Single lookups give null, list queries an empty list, and the category code an
 * empty string. MarketAccess builds this object with its own manager and exposes it as Deprecated,
 * so both work on the same market.
 */
using TLMarket.Market;
using TLServer.Requests;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The market's older inventory and shop calls.</summary>
    public sealed class LegacyAccess
    {
        readonly MarketManager m_marketManager;

        public LegacyAccess() { }

        public LegacyAccess(MarketManager marketManager) => m_marketManager = marketManager;

        /// <summary>
        /// Null may mean an absent manager or a null answer from it, so check before using the
        /// item. The other single-item, group and rarity lookups behave alike.
        /// </summary>
        public InventoryItem GetInventoryItemWithClientID(string clientID) => m_marketManager?.GetInventoryItemWithClientID(clientID);
        public InventoryItem GetInventoryItemWithCode(string code) => m_marketManager?.GetInventoryItemWithCode(code);
        public InventoryGroup GetInventoryItemGroupWithGroupID(string groupID) => m_marketManager?.GetInventoryItemGroupWithGroupID(groupID);
        public ItemRarity GetInventoryItemRarietyWithClientID(string clientID) => m_marketManager?.GetInventoryItemRarietyWithClientID(clientID);
        public ItemRarity GetInventoryItemRarietyWithID(string id) => m_marketManager?.GetInventoryItemRarietyWithID(id);
        /// <summary>
        /// The fallback also replaces a null list from the manager, so callers can loop without a
        /// null test.
        /// </summary>
        public List<InventoryItem> GetInventoryItemsByCategory(string category) => m_marketManager?.GetInventoryItemsByCategory(category) ?? new List<InventoryItem>();
        public List<InventoryItem> GetInventoryItemsByRarity(string rarity) => m_marketManager?.GetInventoryItemsByRarity(rarity) ?? new List<InventoryItem>();
        public string GetInventoryCategoryCode(string categoryID) => m_marketManager?.GetInventoryCategoryCode(categoryID) ?? "";
        public List<Product> GetAllShopProducts(string category, bool includeInactive) => m_marketManager?.GetAllShopProducts(category, includeInactive) ?? new List<Product>();
        public bool PlayerOwnsInventoryItem(InventoryItem invItem) => m_marketManager?.PlayerOwnsInventoryItem(invItem) ?? false;
        public void DoInventoryTransaction(InventoryItem invItem, int count) => m_marketManager?.DoInventoryTransaction(invItem, count);
        /// <summary>
        /// Zero stands for a missing manager too, so it does not prove that the player has none.
        /// </summary>
        public int GetPlayerInventoryQuantityOfInventoryItem(InventoryItem item) => m_marketManager?.GetPlayerInventoryQuantityOfInventoryItem(item) ?? 0;
    }
}
