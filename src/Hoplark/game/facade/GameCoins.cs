using TLCore;

/// <summary>
/// The game's coin payments, through the facade's market. Every change goes through the market's currency
/// transaction; a change is counted as made only when the balance afterwards shows it, so a refused
/// transaction changes nothing on the game's side either. The market announces each change through
/// MarketEvents.CurrencyUpdated.
/// </summary>
public static class GameCoins
{
    public const string COIN = "coin";

    public static int GetBalance(string currencyCode = COIN)
    {
        try { return Zozidovi.Market?.GetBalanceForCurrency(currencyCode) ?? 0; }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "GameCoins: balance");
            return 0;
        }
    }

    /// <summary>Adds (positive) or spends (negative) coins; true when the balance moved by the amount.</summary>
    public static bool DoTransaction(int amount, string description, string currencyCode = COIN)
    {
        if (amount == 0) return false;
        var market = Zozidovi.Market;
        if (market == null)
        {
            Engine.Log.Warning($"GameCoins: no market; '{description}' of {amount} not made.");
            return false;
        }
        return Transact(market, amount, description, currencyCode);
    }

    /// <summary>
    /// A transaction together with the caller's own saved change (an upgrade's level): the change is made only
    /// when the transaction is, and both reach the disk in one save. True when both were made and stored. When
    /// that save fails the market undoes the transaction, <paramref name="undo"/> takes the caller's change
    /// back, and the answer is false.
    /// </summary>
    public static bool DoTransactionSaved(int amount, string description, Action saveWithIt, Action undo, string currencyCode = COIN)
    {
        if (amount == 0) return false;
        var market = Zozidovi.Market;
        if (market == null)
        {
            Engine.Log.Warning($"GameCoins: no market; '{description}' of {amount} not made.");
            return false;
        }
        bool made = false;
        bool stored;
        try
        {
            stored = market.DoInOneSave(() =>
            {
                made = Transact(market, amount, description, currencyCode);
                if (!made) return;
                saveWithIt?.Invoke();
                Zozidovi.Core?.WriteBucketDataToStore();
            });
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "GameCoins: saved transaction");
            stored = false;
        }
        if (!made) return false;
        if (stored) return true;
        try
        {
            undo?.Invoke();
            // The store held the caller's change in memory only; it must not reach the disk with a later save.
            Zozidovi.Core?.WriteBucketDataToStore();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "GameCoins: undoing a change that was not saved");
        }
        Engine.Log.Warning($"GameCoins: '{description}' of {amount} could not be saved and was not made.");
        return false;
    }

    static bool Transact(Zozidovi.MarketAccess market, int amount, string description, string currencyCode)
    {
        try
        {
            long before = market.GetBalanceForCurrency(currencyCode);
            if (amount < 0 && before + amount < 0) return false;
            market.DoCurrencyTransaction(currencyCode, amount, description);
            long after = market.GetBalanceForCurrency(currencyCode);
            bool made = after == before + amount;
            if (!made) Engine.Log.Warning($"GameCoins: '{description}' of {amount} was not taken by the market.");
            return made;
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "GameCoins: transaction");
            return false;
        }
    }
}
