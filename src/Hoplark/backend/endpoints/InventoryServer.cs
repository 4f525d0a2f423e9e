/*
 * Fetches two things for one delegate: the player's inventory, whose answer is handed over raw,
 * and the item definitions, which are unpacked into typed lists first. Fresh and cached
 * inventories reach different delegate methods, but item definitions take the same path through
 * Items either way.
 */
using TLServer.Server;

namespace TLServer.Requests;

public class InventoryServer : BaseServer
{
    public interface IDelegate
    {
        void InventorySuccess(ResponseObjectHandler handler);
        void InventoryCacheSuccess(ResponseObjectHandler handler);
        void FailedInventory();
        void SetInventoryItems(List<InventoryItem> items, List<InventoryGroup> groups, List<InventoryCategory> categories, List<ItemRarity> rarities);
        void FailedInventoryItems();
    }

    readonly IDelegate m_delegate;

    public InventoryServer(IDelegate inventoryDelegate) => m_delegate = inventoryDelegate;

    public void GetInventory(int cacheTime)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTime, requestGroupId = m_requestGroupId };
        Economy.GetInventory(options, new CacheSearchCriteria(typeof(Inventory)), new[] { new CacheSearchCriteria(typeof(Inventory)) },
            _ => m_delegate?.FailedInventory(), h => m_delegate?.InventorySuccess(h), h => m_delegate?.InventoryCacheSuccess(h));
    }

    public void GetInventoryItems(int cacheTime)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTime, requestGroupId = m_requestGroupId };
        // Groups, categories and rarities are requested as helper objects beside the items, so
        // Items can deliver all four lists from a single answer.
        var helpers = new[] { new CacheSearchCriteria(typeof(InventoryGroup)), new CacheSearchCriteria(typeof(InventoryCategory)), new CacheSearchCriteria(typeof(ItemRarity)) };
        Economy.GetInventoryItems(options, new CacheSearchCriteria(typeof(InventoryItem)), helpers,
            _ => m_delegate?.FailedInventoryItems(), Items, Items);
    }

    void Items(ResponseObjectHandler handler)
    {
        // A null handler ends here, and the delegate then hears neither SetInventoryItems nor
        // FailedInventoryItems.
        if (m_delegate == null || handler == null) return;
        var items = new List<InventoryItem>();
        for (int i = 0; i < handler.GetNumHits(); i++) items.Add(handler.GetHitFromIndex<InventoryItem>(i));
        m_delegate.SetInventoryItems(items, handler.GetHelperObjects<InventoryGroup>(), handler.GetHelperObjects<InventoryCategory>(), handler.GetHelperObjects<ItemRarity>());
    }
}
