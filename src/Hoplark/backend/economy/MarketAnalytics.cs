/*
 * Builds the market's two kinds of analytics event and passes them to the Sent delegate. Both send
 * methods go through Record, which drops the event when nothing is attached.
 */
namespace TLMarket.Market;

/// <summary>
/// The market's analytics events ("game_item" and "currency_transaction"), handed to the analytics facade.
/// Tests follow what was sent through <see cref="Sent"/>.
/// </summary>
public static class MarketAnalytics
{
    public sealed record Event(string Name, IReadOnlyDictionary<string, object> Values);

    internal static Action<Event> Sent;

    public static void SendGameItem(string itemID, int quantity, string context)
    {
        Record(new Event("game_item", new Dictionary<string, object>
        {
            ["game_item_context"] = context,
            ["game_item_type"] = itemID,
            ["game_item_value"] = quantity,
        }));
    }

    public static void SendCurrencyTransaction(string currencyCode, long currencyValue, long newBalance, string description)
    {
        Record(new Event("currency_transaction", new Dictionary<string, object>
        {
            ["game_currency_type"] = string.IsNullOrEmpty(currencyCode) ? "soft_currency" : "soft_currency_" + currencyCode,
            ["game_currency_adjustment"] = currencyValue,
            ["game_currency_balance"] = newBalance,
            ["game_currency_context"] = description,
        }));
    }

    static void Record(Event e)
    {
        // A listener's exception is logged and goes no further, so analytics can't interrupt the
        // transaction being reported.
        try { Sent?.Invoke(e); }
        catch (Exception ex) { Engine.Log.Exception(ex, "[Market] analytics listener"); }
    }
}
