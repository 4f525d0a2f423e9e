/*
 * Initialise builds a ProductServer with this manager as its delegate, and each answer it delivers
 * rebuilds the category dictionary first and the product list second, then raises the
 * products-fetched event. Look-ups read only these two collections. BuyProduct checks
 * affordability and the journal's caps, writes the grants and the price in one journal batch,
 * sends analytics, and ends in FinishedPurchaseRoutine. The purchase in progress and the finished
 * callback are shared state, with room for one purchase at a time.
 */
using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Firebase;
using TLMarket.Events;
using TLServer.Requests;
using TLServer.Server;

namespace TLMarket.Market;

/// <summary>The product catalogue with its categories; sells products priced in soft currency through the journal.</summary>
public class ProductManager : ProductServer.IDelegate
{
    public enum PurchaseResult
    {
        /// <summary>
        /// FinishedPurchaseRoutine treats this as no result: it clears the purchase in progress but
        /// keeps the callback and does not call it.
        /// </summary>
        NONE = 0,
        SUCCESS = 1,
        CANNOT_AFFORD = 3,
        ERROR = 4,
    }

    public const string SOFT_CURRENCY_PURCHASE_DESCRIPTION = "purchase_with_soft_currency";
    const string GAME_ITEM_CONTEXT = "purchase from product ";

    ProductServer m_productServer;
    readonly List<Product> m_products = new();
    readonly Dictionary<string, ProductCategory> m_productCategories = new(StringComparer.Ordinal);
    InventoryItemManager m_inventoryItemManager;
    MutationHistoryManager m_mutationHistoryManager;
    /// <summary>
    /// Non-null from just before the grants are written until FinishedPurchaseRoutine clears it;
    /// BuyProduct starts nothing while it is set.
    /// </summary>
    Product m_purchaseInProgress;
    Action<Product, PurchaseResult> m_finishedCallback;

    /// <summary>
    /// A live view of the list, not a snapshot: the next answer clears and refills it, so a caller
    /// that must keep the products has to copy them.
    /// </summary>
    public IReadOnlyList<Product> Products => m_products;

    /// <summary>
    /// Call this once: a second call would add a second NewPlayer handler and so double the
    /// fetches. Without a mutationHistoryManager, purchases skip both the caps check and the
    /// batched save.
    /// </summary>
    public void Initialise(InventoryItemManager inventoryItemManager, MutationHistoryManager mutationHistoryManager = null)
    {
        m_inventoryItemManager = inventoryItemManager;
        m_mutationHistoryManager = mutationHistoryManager;
        m_productServer = new ProductServer(this);
        m_productServer.GetProducts(0);
        ServerEvents.NewPlayer += HandleNewPlayer;
    }

    public void HandleNewPlayer(Player player) => m_productServer?.GetProducts(0);

    public void GetServerProducts(int time) => m_productServer?.GetProducts(time);

    // ----- answers -----

    public void GetProductsSuccess(ResponseObjectHandler objHandler)
    {
        // Categories go first because TryFetchProducts raises the event, and a listener may then
        // ask for products by category.
        GetCategories(objHandler);
        TryFetchProducts(objHandler);
    }

    public void GetProductsCacheSuccess(ResponseObjectHandler objHandler)
    {
        GetCategories(objHandler);
        TryFetchProducts(objHandler);
    }

    /// <summary>
    /// A failed fetch leaves the products and categories of the last answer in place and raises no
    /// event.
    /// </summary>
    public void GetProductsFail() { }

    public void GetCategories(ResponseObjectHandler objHandler)
    {
        m_productCategories.Clear();
        if (objHandler == null) return;
        // The category's own objectID is preferred as key, with the dictionary's id as fallback;
        // if two categories share a key, the later one wins.
        foreach (var (id, category) in objHandler.GetHelperObjectsDictionary<ProductCategory>())
            if (category != null) m_productCategories[category.objectID ?? id] = category;
    }

    /// <summary>
    /// A null handler counts as zero hits, so the list ends up empty and the event is still sent.
    /// Hits that are not products are skipped.
    /// </summary>
    public void TryFetchProducts(ResponseObjectHandler objHandler)
    {
        m_products.Clear();
        for (int i = 0; i < (objHandler?.GetNumHits() ?? 0); i++)
            if (objHandler.GetHitFromIndex(i) is Product product) m_products.Add(product);
        MarketEvents.SendProductsFetchedEvent();
    }

    // ----- look-ups -----

    public bool HasProducts() => m_products.Count > 0;

    /// <summary>
    /// Returns the first match in answer order, or null when there is none; the comparison is
    /// case-sensitive.
    /// </summary>
    public Product GetProductWithClientID(string clientID) =>
        m_products.FirstOrDefault(p => string.Equals(p.clientID, clientID, StringComparison.Ordinal));

    public Product GetProductWithCode(string code) =>
        m_products.FirstOrDefault(p => string.Equals(p.code, code, StringComparison.Ordinal));

    /// <summary>
    /// The category argument is a category's code, while product.category holds the dictionary key.
    /// With a category stored under "c7" whose code is "hats", a product with category "c7" is
    /// returned for "hats" but not for "c7".
    /// </summary>
    public List<Product> GetAllShopProducts(string category, bool includeInactive)
    {
        var list = new List<Product>();
        foreach (var product in m_products)
        {
            if (!product.showInShop || (!includeInactive && !product.active)) continue;
            // Products without a category, or with one missing from the last answer, are left out
            // here; the overload without a category still returns them.
            if (product.category == null || !m_productCategories.TryGetValue(product.category, out var cat)) continue;
            if (!string.Equals(cat.code, category, StringComparison.Ordinal)) continue;
            list.Add(product);
        }
        return list;
    }

    public List<Product> GetAllShopProducts(bool includeInactive) =>
        m_products.Where(p => p.showInShop && (includeInactive || p.active)).ToList();

    // ----- purchase -----

    public void BuyProduct(Product product, Action<Product, PurchaseResult> finishedCallback)
    {
        // A null product ends the call without invoking the callback.
        if (product == null) return;
        FirebaseManager.LogMessage("Purchase initiated for product " + product.code);
        m_finishedCallback = finishedCallback;
        if (m_purchaseInProgress != null) return;
        BuySoftCurrencyProductInternal(product);
    }

    void BuySoftCurrencyProductInternal(Product product)
    {
        var market = Zozidovi.Market;
        if (market == null || !market.CanAffordProduct(product))
        {
            // The slot is emptied before the call so that a callback which starts another purchase
            // does not have its new callback erased. This outcome passes null instead of the
            // product.
            var callback = m_finishedCallback;
            m_finishedCallback = null;
            Guard(() => callback?.Invoke(null, PurchaseResult.CANNOT_AFFORD));
            return;
        }

        var journal = m_mutationHistoryManager;
        string costCurrency = product.GetCostCurrency();
        int cost = product.GetCost();
        var grants = InventoryItemManager.GrantsOf(product);
        // The caps are checked against the whole purchase at once: a product costing 50 that
        // grants 3 of an item gives one entry of +3 and a BANK entry of -50.
        var changes = grants.Select(g => (g.type, g.effect.relatedCode, g.effect.quantity)).ToList();
        changes.Add((MutationHistoryManager.ObjectType.BANK, costCurrency, -cost));
        if (journal != null && !journal.WouldAcceptAll(changes))
        {
            // A grant without its price, or a price without its grant, is never written.
            Log.Warning("[Market] purchase of " + product.code + " refused by the journal's caps; nothing was written.");
            // The product is passed explicitly because m_purchaseInProgress is not set yet at this
            // point.
            FinishedPurchaseRoutine(PurchaseResult.ERROR, product);
            return;
        }

        m_purchaseInProgress = product;
        // The grants and the price reach the disk in one save: a crash keeps both or neither.
        bool stored = true;
        journal?.BeginBatch();
        try
        {
            m_inventoryItemManager?.PurchaseInventoryItemsAndCurrenciesFromProduct(product);
            // The purchase reports the spend in its own record below.
            market.DoCurrencyTransaction(costCurrency, -cost, product.name, record: false);
        }
        finally
        {
            // Closing in finally ends the batch even when granting or charging throws. Without a
            // journal, stored stays true and the purchase counts as saved.
            if (journal != null) stored = journal.EndBatch();
        }
        if (!stored)
        {
            Log.Warning("[Market] purchase of " + product.code + " could not be saved; nothing was bought.");
            FinishedPurchaseRoutine(PurchaseResult.ERROR, product);
            return;
        }
        // The events follow the save, so nothing they start can write the grants to disk without the price.
        foreach (var (effect, _) in grants)
            SendAnalytics(new GameItemSchema(effect.relatedCode, effect.quantity, GAME_ITEM_CONTEXT + product.code));
        // The amount is negative because it is a spend, and the balance is read after the
        // transaction, so the record carries what is left after paying.
        SendAnalytics(new CurrencyTransactionSchema(CurrencyTransactionSchema.CurrencyType.SOFT, product.currencyCode, -cost,
            market.GetBalanceForCurrency(costCurrency), SOFT_CURRENCY_PURCHASE_DESCRIPTION));
        FinishedPurchaseRoutine(PurchaseResult.SUCCESS);
    }

    /// <summary>
    /// m_purchaseInProgress is read as the argument before the private overload clears it, so the
    /// callback still receives the product.
    /// </summary>
    public void FinishedPurchaseRoutine(PurchaseResult result) => FinishedPurchaseRoutine(result, m_purchaseInProgress);

    void FinishedPurchaseRoutine(PurchaseResult result, Product product)
    {
        // Both fields are cleared before the callback runs, so it can start the next purchase and
        // is called at most once.
        m_purchaseInProgress = null;
        if (result == PurchaseResult.NONE || m_finishedCallback == null) return;
        var callback = m_finishedCallback;
        m_finishedCallback = null;
        Guard(() => callback(product, result));
    }

    public void SendSoftCurrencyPurchaseEvent(string productID, string currencyType, int ammount) { }

    /// <summary>
    /// A failing event is logged and dropped, so analytics cannot stop a paid purchase from
    /// reaching its callback.
    /// </summary>
    static void SendAnalytics(ClosedSchema schema)
    {
        try { Zozidovi.Analytics?.AddEvent(schema); }
        catch (Exception e) { Log.Exception(e, "[Market] analytics event"); }
    }

    static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, "[Market] purchase callback"); }
    }
}
