using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLServer.Requests;

namespace TLMarket.Market;

/// <summary>
/// The one facade of the soft-currency economy. A balance is never stored as a number: it is the
/// backend's last bank document plus the journal's pending changes, floored at 0.
/// </summary>
public class MarketManager
{
    ProductManager m_productManager;
    BankManager m_bankManager;
    InventoryItemManager m_inventoryItemManager;
    MutationHistoryManager m_mutationHistoryManager;
    MarketInterface m_delegate;

    public ProductManager ProductManager => m_productManager;
    public BankManager BankManager => m_bankManager;
    public InventoryItemManager InventoryItemManager => m_inventoryItemManager;
    public MutationHistoryManager MutationHistoryManager => m_mutationHistoryManager;
    public MarketInterface Delegate => m_delegate;

    /// <summary>The first requests go out as: journal upload (when entries are pending), bank, currencies, items, inventory, products.</summary>
    public void Initialise(MarketInterface del)
    {
        m_delegate = del;
        m_productManager = new ProductManager();
        m_bankManager = new BankManager();
        m_inventoryItemManager = new InventoryItemManager();
        m_mutationHistoryManager = new MutationHistoryManager();
        m_mutationHistoryManager.AcknowledgementTaken = answer =>
        {
            m_bankManager.TakeBankIfNoneHeld(answer);
            m_inventoryItemManager.TakeInventoryIfNoneHeld(answer);
        };
        Step("journal", () => m_mutationHistoryManager.Initialise());
        Step("bank", () => m_bankManager.Initialise());
        Step("inventory", () => m_inventoryItemManager.Initialise(m_mutationHistoryManager));
        Step("products", () => m_productManager.Initialise(m_inventoryItemManager, m_mutationHistoryManager));
    }

    static void Step(string name, Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e, "[Market] starting the " + name); }
    }

    // ----- balances -----

    public int GetBalanceForCurrency(string currencyCode)
    {
        int server = m_bankManager?.GetCurrencyBalance(currencyCode) ?? 0;
        int pending = m_mutationHistoryManager?.GetBankMutation(currencyCode) ?? 0;
        int sum = unchecked(server + pending);
        return sum < 0 ? 0 : sum;
    }

    public bool CanAffordProduct(Product product)
    {
        string currency = product.GetCostCurrency();
        if (string.IsNullOrEmpty(currency)) return false;
        return GetBalanceForCurrency(currency) >= product.GetCost();
    }

    /// <summary>One journal entry, then its "currency_transaction" record with the balance after it.</summary>
    public void DoCurrencyTransaction(string currencyCode, int amount, string description) =>
        DoCurrencyTransaction(currencyCode, amount, description, record: true);

    /// <summary>Without the record for a caller that reports the change in its own event (the soft-currency purchase).</summary>
    internal void DoCurrencyTransaction(string currencyCode, int amount, string description, bool record)
    {
        var journal = m_mutationHistoryManager;
        if (journal == null) return;
        try
        {
            if (!journal.DoBankTransaction(currencyCode, amount, description) || !record) return;
            // Sent once the entry is saved, as the currency event is: a change that a failed save undid is never reported.
            var schema = new CurrencyTransactionSchema(CurrencyTransactionSchema.CurrencyType.SOFT, currencyCode, amount,
                GetBalanceForCurrency(currencyCode), description);
            journal.AfterCommit(() => Zozidovi.Analytics?.AddEvent(schema));
        }
        catch (Exception e) { Log.Exception(e, "[Market] currency transaction"); }
    }

    public Currency GetCurrencyWithCode(string code) => m_bankManager?.GetCurrencyWithCode(code);

    /// <summary>
    /// Runs changes whose journal entries, and whatever else they put in the preference store, reach the
    /// disk in one save; false when that save failed, and the journal's part of the changes is then undone.
    /// </summary>
    public bool DoInOneSave(Action changes)
    {
        var journal = m_mutationHistoryManager;
        journal?.BeginBatch();
        try
        {
            changes?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Market] changes saved together");
        }
        return journal?.EndBatch() ?? Engine.Storage.PreferenceStore.Current.Save();
    }

    // ----- inventory -----

    public void DoInventoryTransaction(InventoryItem inventoryItem, int count)
    {
        if (inventoryItem == null) return;
        m_mutationHistoryManager?.DoInventoryTransaction(inventoryItem.code, count);
    }

    public bool PlayerOwnsInventoryItem(InventoryItem item) => m_inventoryItemManager?.GetPlayerOwnsInventoryItem(item) ?? false;
    public int GetPlayerInventoryQuantityOfInventoryItem(InventoryItem item) => m_inventoryItemManager?.GetPlayerInventoryQuantityOfInventoryItem(item) ?? 0;
    public InventoryItem GetInventoryItemWithClientID(string clientID) => m_inventoryItemManager?.GetInventoryItemWithClientID(clientID);
    public InventoryItem GetInventoryItemWithCode(string code) => m_inventoryItemManager?.GetInventoryItem(code);
    public InventoryGroup GetInventoryItemGroupWithGroupID(string groupID) => m_inventoryItemManager?.GetInventoryItemGroupWithGroupID(groupID);
    public ItemRarity GetInventoryItemRarietyWithClientID(string clientID) => m_inventoryItemManager?.GetInventoryItemRarietyWithClientID(clientID);
    public ItemRarity GetInventoryItemRarietyWithID(string id) => m_inventoryItemManager?.GetInventoryItemRarietyWithID(id);
    public List<InventoryItem> GetInventoryItemsByRarity(string rarity) => m_inventoryItemManager?.GetInventoryItemsByRarity(rarity) ?? new List<InventoryItem>();
    public List<InventoryItem> GetInventoryItemsByCategory(string categoryCode) => m_inventoryItemManager?.GetInventoryItemsByCategory(categoryCode) ?? new List<InventoryItem>();
    public string GetInventoryCategoryCode(string categoryID) => m_inventoryItemManager?.GetCategoryCode(categoryID) ?? "";

    // ----- products -----

    public Product GetProductWithClientID(string clientID) => m_productManager?.GetProductWithClientID(clientID);
    public Product GetProductWithCode(string code) => m_productManager?.GetProductWithCode(code);
    public List<Product> GetAllShopProducts(string category, bool includeInactive) => m_productManager?.GetAllShopProducts(category, includeInactive) ?? new List<Product>();
    public void BuyProduct(Product product, Action<Product, ProductManager.PurchaseResult> finishedCallback) => m_productManager?.BuyProduct(product, finishedCallback);

    public bool HasPurchasedProduct(Product product) => m_inventoryItemManager?.HasPurchasedProduct(product) ?? false;

    public bool HasPurchasedProductWithClientID(string clientID)
    {
        var product = m_productManager?.GetProductWithClientID(clientID);
        return product != null && HasPurchasedProduct(product);
    }
}
