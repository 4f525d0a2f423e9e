using TLCore;

/// <summary>
/// The game's coin payments. Every change goes through the market's currency transaction; a change is
/// counted as made only when the balance afterwards shows it, so a refused transaction changes nothing
/// on the game's side either.
/// A listener that throws is logged and the rest still run.
/// </summary>
public static class GameCoins
{
    public const string COIN = "coin";

    /// <summary>
    /// The market; the facade's market access, or none before the market step. The game host's tests put a
    /// recording market here (reset with the statics): they read each transaction with its description and set
    /// a balance without a journal entry, which the real journal cannot show, since it merges positive changes.
    /// Refusals and failed saves are tested over the real market.
    /// </summary>
    internal static Func<ICoinMarket> s_market = () => Zozidovi.Market == null ? null : new FacadeMarket();

    /// <summary>
    /// Raised after a transaction of the game changed the balance of a market other than the facade's
    /// (which announces its own changes through MarketEvents.CurrencyUpdated).
    /// </summary>
    public static event Action CurrencyUpdated;

    public static int GetBalance(string currencyCode = COIN)
    {
        try { return s_market()?.GetBalanceForCurrency(currencyCode) ?? 0; }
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
        var market = s_market();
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
        var market = s_market();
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
        if (market is not FacadeMarket) RaiseUpdated();
        Engine.Log.Warning($"GameCoins: '{description}' of {amount} could not be saved and was not made.");
        return false;
    }

    static bool Transact(ICoinMarket market, int amount, string description, string currencyCode)
    {
        try
        {
            long before = market.GetBalanceForCurrency(currencyCode);
            if (amount < 0 && before + amount < 0) return false;
            market.DoCurrencyTransaction(currencyCode, amount, description);
            long after = market.GetBalanceForCurrency(currencyCode);
            bool made = after == before + amount;
            if (after != before && market is not FacadeMarket) RaiseUpdated();
            if (!made) Engine.Log.Warning($"GameCoins: '{description}' of {amount} was not taken by the market.");
            return made;
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "GameCoins: transaction");
            return false;
        }
    }

    static void RaiseUpdated() => TLCore.Events.EventField.Raise(Volatile.Read(ref CurrencyUpdated), static h => h(), "GameCoins." + nameof(CurrencyUpdated));

    internal static void Reset()
    {
        s_market = () => Zozidovi.Market == null ? null : new FacadeMarket();
        CurrencyUpdated = null;
    }

    sealed class FacadeMarket : ICoinMarket
    {
        public int GetBalanceForCurrency(string currencyCode) => Zozidovi.Market?.GetBalanceForCurrency(currencyCode) ?? 0;
        public void DoCurrencyTransaction(string currencyCode, int amount, string description) =>
            Zozidovi.Market?.DoCurrencyTransaction(currencyCode, amount, description);
        public bool DoInOneSave(Action changes) => Zozidovi.Market?.DoInOneSave(changes) ?? false;
    }
}
