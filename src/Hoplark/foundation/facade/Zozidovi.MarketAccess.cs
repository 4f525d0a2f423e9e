namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The soft-currency market; no balance until the market manager exists.</summary>
    public sealed class MarketAccess
    {
        LegacyAccess m_legacyAccess;

        public MarketAccess() => m_legacyAccess = new LegacyAccess();

        public LegacyAccess Deprecated => m_legacyAccess;

        public int GetBalanceForCurrency(string currencyCode) => 0;
        public void DoCurrencyTransaction(string currencyCode, int amount, string description) { }
    }
}
