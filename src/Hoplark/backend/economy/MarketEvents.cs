using Engine;

namespace TLMarket.Events;

/// <summary>The market's notices: catalogue, inventory and bank answers, and every change of a currency balance.</summary>
public static class MarketEvents
{
    public delegate void BasicEvent();

    static BasicEvent s_productsFetched;
    static BasicEvent s_productPurchased;
    static BasicEvent s_inventoryItemsFetched;
    static BasicEvent s_inventoryFetched;
    static BasicEvent s_bankFetched;
    static BasicEvent s_currencyUpdated;

    public static event BasicEvent ProductsFetched { add => Add(ref s_productsFetched, value); remove => Remove(ref s_productsFetched, value); }
    public static event BasicEvent ProductPurchased { add => Add(ref s_productPurchased, value); remove => Remove(ref s_productPurchased, value); }
    public static event BasicEvent InventoryItemsFetched { add => Add(ref s_inventoryItemsFetched, value); remove => Remove(ref s_inventoryItemsFetched, value); }
    public static event BasicEvent InventoryFetched { add => Add(ref s_inventoryFetched, value); remove => Remove(ref s_inventoryFetched, value); }
    public static event BasicEvent BankFetched { add => Add(ref s_bankFetched, value); remove => Remove(ref s_bankFetched, value); }
    public static event BasicEvent CurrencyUpdated { add => Add(ref s_currencyUpdated, value); remove => Remove(ref s_currencyUpdated, value); }

    public static void SendProductsFetchedEvent() => Raise(s_productsFetched, nameof(ProductsFetched));
    public static void SendProductPurchasedEvent() => Raise(s_productPurchased, nameof(ProductPurchased));
    public static void SendInventoryItemsFetchedEvent() => Raise(s_inventoryItemsFetched, nameof(InventoryItemsFetched));
    public static void SendInventoryFetchedEvent() => Raise(s_inventoryFetched, nameof(InventoryFetched));
    public static void SendBankFetchedEvent() => Raise(s_bankFetched, nameof(BankFetched));
    public static void SendEventCurrencyUpdate() => Raise(s_currencyUpdated, nameof(CurrencyUpdated));

    static void Add(ref BasicEvent field, BasicEvent handler)
    {
        if (handler == null) return;
        while (true)
        {
            var before = Volatile.Read(ref field);
            if (Interlocked.CompareExchange(ref field, (BasicEvent)Delegate.Combine(before, handler), before) == before) return;
        }
    }

    static void Remove(ref BasicEvent field, BasicEvent handler)
    {
        if (handler == null) return;
        while (true)
        {
            var before = Volatile.Read(ref field);
            if (Interlocked.CompareExchange(ref field, (BasicEvent)Delegate.Remove(before, handler), before) == before) return;
        }
    }

    /// <summary>Reads the list once; a listener that throws is logged and the others still run.</summary>
    static void Raise(BasicEvent handlers, string name)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((BasicEvent)d)(); }
            catch (Exception e) { Log.Exception(e, "[Market] " + name + " listener"); }
        }
    }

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
