/// <summary>The market operations the game uses: a balance, a currency transaction and a save that holds several changes.</summary>
public interface ICoinMarket
{
    int GetBalanceForCurrency(string currencyCode);
    void DoCurrencyTransaction(string currencyCode, int amount, string description);

    /// <summary>Runs the changes so that they reach the disk in one save; false when that save failed and the market's part was undone.</summary>
    bool DoInOneSave(Action changes);
}
