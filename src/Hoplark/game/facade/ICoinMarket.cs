/// <summary>The two market operations the game uses: a balance and a currency transaction.</summary>
public interface ICoinMarket
{
    int GetBalanceForCurrency(string currencyCode);
    void DoCurrencyTransaction(string currencyCode, int amount, string description);
}
