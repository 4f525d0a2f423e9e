using TLCore.Events;

namespace TLMarket.Events;

/// <summary>
/// The market's notices: catalogue, inventory and bank answers, and every change of a currency balance. A listener
/// that throws is logged and the rest still run.
/// </summary>
public static class MarketEvents
{
    public delegate void BasicEvent();

    public static event BasicEvent ProductsFetched;
    public static event BasicEvent ProductPurchased;
    public static event BasicEvent InventoryItemsFetched;
    public static event BasicEvent InventoryFetched;
    public static event BasicEvent BankFetched;
    public static event BasicEvent CurrencyUpdated;

    public static void SendProductsFetchedEvent() => EventField.Raise(Volatile.Read(ref ProductsFetched), static h => h(), nameof(ProductsFetched));
    public static void SendProductPurchasedEvent() => EventField.Raise(Volatile.Read(ref ProductPurchased), static h => h(), nameof(ProductPurchased));
    public static void SendInventoryItemsFetchedEvent() => EventField.Raise(Volatile.Read(ref InventoryItemsFetched), static h => h(), nameof(InventoryItemsFetched));
    public static void SendInventoryFetchedEvent() => EventField.Raise(Volatile.Read(ref InventoryFetched), static h => h(), nameof(InventoryFetched));
    public static void SendBankFetchedEvent() => EventField.Raise(Volatile.Read(ref BankFetched), static h => h(), nameof(BankFetched));
    public static void SendEventCurrencyUpdate() => EventField.Raise(Volatile.Read(ref CurrencyUpdated), static h => h(), nameof(CurrencyUpdated));

    /// <summary>Drops every listener; the test host calls it between tests.</summary>
    internal static void Reset()
    {
        ProductsFetched = null;
        ProductPurchased = null;
        InventoryItemsFetched = null;
        InventoryFetched = null;
        BankFetched = null;
        CurrencyUpdated = null;
    }
}
