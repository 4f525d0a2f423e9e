using TLCore.Events;

namespace TLMarket.Events;

/// <summary>
/// The market's notices: catalogue, inventory and bank answers, and every change of a currency balance. A listener
/// that throws is logged and the rest still run.
/// </summary>
public static class MarketEvents
{
    public delegate void BasicEvent();

    static BasicEvent s_productsFetched;
    static BasicEvent s_productPurchased;
    static BasicEvent s_inventoryItemsFetched;
    static BasicEvent s_inventoryFetched;
    static BasicEvent s_bankFetched;
    static BasicEvent s_currencyUpdated;

    public static event BasicEvent ProductsFetched { add => EventField.Add(ref s_productsFetched, value); remove => EventField.Remove(ref s_productsFetched, value); }
    public static event BasicEvent ProductPurchased { add => EventField.Add(ref s_productPurchased, value); remove => EventField.Remove(ref s_productPurchased, value); }
    public static event BasicEvent InventoryItemsFetched { add => EventField.Add(ref s_inventoryItemsFetched, value); remove => EventField.Remove(ref s_inventoryItemsFetched, value); }
    public static event BasicEvent InventoryFetched { add => EventField.Add(ref s_inventoryFetched, value); remove => EventField.Remove(ref s_inventoryFetched, value); }
    public static event BasicEvent BankFetched { add => EventField.Add(ref s_bankFetched, value); remove => EventField.Remove(ref s_bankFetched, value); }
    public static event BasicEvent CurrencyUpdated { add => EventField.Add(ref s_currencyUpdated, value); remove => EventField.Remove(ref s_currencyUpdated, value); }

    public static void SendProductsFetchedEvent() => EventField.Raise(Volatile.Read(ref s_productsFetched), static h => h(), nameof(ProductsFetched));
    public static void SendProductPurchasedEvent() => EventField.Raise(Volatile.Read(ref s_productPurchased), static h => h(), nameof(ProductPurchased));
    public static void SendInventoryItemsFetchedEvent() => EventField.Raise(Volatile.Read(ref s_inventoryItemsFetched), static h => h(), nameof(InventoryItemsFetched));
    public static void SendInventoryFetchedEvent() => EventField.Raise(Volatile.Read(ref s_inventoryFetched), static h => h(), nameof(InventoryFetched));
    public static void SendBankFetchedEvent() => EventField.Raise(Volatile.Read(ref s_bankFetched), static h => h(), nameof(BankFetched));
    public static void SendEventCurrencyUpdate() => EventField.Raise(Volatile.Read(ref s_currencyUpdated), static h => h(), nameof(CurrencyUpdated));

    /// <summary>Drops every listener; the test host calls it between tests.</summary>
    internal static void Reset()
    {
        s_productsFetched = null;
        s_productPurchased = null;
        s_inventoryItemsFetched = null;
        s_inventoryFetched = null;
        s_bankFetched = null;
        s_currencyUpdated = null;
    }
}
