using TLMarket.Events;
using TLServer.Requests;
using TLServer.Server;

namespace TLMarket.Market;

/// <summary>The backend's bank document (balances by currency code) and the list of currencies.</summary>
public class BankManager : BankServer.IDelegate
{
    BankServer m_bankServer;
    ResponseObjectHandler m_bankResponse;
    readonly List<Currency> m_currencies = new();

    public IReadOnlyList<Currency> Currencies => m_currencies;

    public void Initialise()
    {
        m_bankServer = new BankServer(this);
        m_bankServer.GetBank(0);
        m_bankServer.GetCurrencies();
        ServerEvents.NewPlayer += HandleNewPlayer;
    }

    public void HandleNewPlayer(Player player)
    {
        m_bankServer?.GetBank(0);
        m_bankServer?.GetCurrencies();
    }

    /// <summary>The held answer's bank, read from the response cache now, so a newer copy stored since is the one read.</summary>
    public Bank GetBankObjectFromCache()
    {
        if (m_bankResponse == null) return null;
        return m_bankResponse.GetHitFromIndex<Bank>(0) ?? m_bankResponse.GetHelperObject<Bank>();
    }

    public int GetCurrencyBalance(string currencyCode)
    {
        var bank = GetBankObjectFromCache();
        if (bank?.balances == null || currencyCode == null) return 0;
        return bank.balances.TryGetValue(currencyCode, out int balance) ? balance : 0;
    }

    // Either bank answer may change the balances, so the coin displays hear of it whichever of the
    // bank and currency answers lands first.
    public void GetBankCacheSuccess(ResponseObjectHandler responseObjectHandler)
    {
        m_bankResponse = responseObjectHandler;
        MarketEvents.SendEventCurrencyUpdate();
    }

    /// <summary>
    /// A journal acknowledgement carries the bank that holds the acknowledged entries: with no bank answer held
    /// yet (the bank request failed), it is held, so the balance does not drop by the entries the acknowledgement deletes.
    /// </summary>
    public void TakeBankIfNoneHeld(ResponseObjectHandler acknowledgement)
    {
        if (m_bankResponse == null && acknowledgement?.GetHelperObject<Bank>() != null) m_bankResponse = acknowledgement;
    }

    public void GetBankSuccess(ResponseObjectHandler responseObjectHandler)
    {
        m_bankResponse = responseObjectHandler;
        MarketEvents.SendBankFetchedEvent();
        MarketEvents.SendEventCurrencyUpdate();
    }

    public void GetBankFail() { }

    public void GetCurrenciesFail() { }

    /// <summary>
    /// Takes every currency of the answer in order: one with a code already held replaces it in its
    /// place, a new one is appended; either way <see cref="MarketEvents.CurrencyUpdated"/> follows.
    /// </summary>
    public void GetCurrenciesSuccess(List<Currency> currencies)
    {
        if (currencies == null) return;
        foreach (var currency in currencies)
        {
            if (currency == null) continue;
            int held = m_currencies.FindIndex(c => string.Equals(c.code, currency.code, StringComparison.Ordinal));
            if (held >= 0) m_currencies[held] = currency;
            else m_currencies.Add(currency);
            MarketEvents.SendEventCurrencyUpdate();
        }
    }

    public Currency GetCurrencyWithCode(string code)
    {
        foreach (var currency in m_currencies)
            if (string.Equals(currency.code, code, StringComparison.Ordinal)) return currency;
        return null;
    }
}
