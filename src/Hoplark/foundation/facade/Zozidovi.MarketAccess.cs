/*
 * Gives the game its currency balances, purchases checks and product lookups through one
 * MarketManager, and carries the older inventory calls along in a LegacyAccess. The constructor
 * passes the same manager to both, and without it reads give defaults and transactions do nothing.
 */
using TLMarket.Market;
using TLServer.Requests;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The soft-currency market; no balance until the market manager exists.</summary>
    public sealed class MarketAccess
    {
        LegacyAccess m_legacyAccess;
        MarketManager m_marketManager;

        public MarketAccess() : this(null) { }

        public MarketAccess(MarketManager marketManager)
        {
            m_marketManager = marketManager;
            // Created even for a null manager, so Deprecated can be used without a null test.
            m_legacyAccess = new LegacyAccess(marketManager);
        }

        public LegacyAccess Deprecated => m_legacyAccess;

        public int GetBalanceForCurrency(string currencyCode) => m_marketManager?.GetBalanceForCurrency(currencyCode) ?? 0;
        public bool CanAffordProduct(Product product) => m_marketManager?.CanAffordProduct(product) ?? false;
        public void DoCurrencyTransaction(string currencyCode, int amount, string description) => m_marketManager?.DoCurrencyTransaction(currencyCode, amount, description);
        /// <summary>
        /// Exposes the manager's record argument to this assembly only; public callers get the
        /// overload without it.
        /// </summary>
        internal void DoCurrencyTransaction(string currencyCode, int amount, string description, bool record) =>
            m_marketManager?.DoCurrencyTransaction(currencyCode, amount, description, record);
        /// <summary>
        /// Without a manager the changes action is not run at all and the answer is false.
        /// </summary>
        public bool DoInOneSave(Action changes) => m_marketManager?.DoInOneSave(changes) ?? false;
        /// <summary>
        /// Product and currency lookups answer null without a manager, so test the result before
        /// using it.
        /// </summary>
        public Product GetProductWithClientID(string clientID) => m_marketManager?.GetProductWithClientID(clientID);
        public Product GetProductWithCode(string code) => m_marketManager?.GetProductWithCode(code);
        public Currency GetCurrencyWithCode(string code) => m_marketManager?.GetCurrencyWithCode(code);
    }

    /// <summary>The market step of start-up hands the market manager over before it initialises; the first call wins.</summary>
    public static void InitialiseMarketZozidovi(MarketManager marketManager) =>
        Instance.m_marketAccess ??= new MarketAccess(marketManager);
}
