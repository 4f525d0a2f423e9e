/*
 * Requests the bank and the currency list, tagging both with this instance's request group id, and
 * passes the outcomes to the delegate given at construction. GetBank keeps fresh and cached
 * answers apart, while GetCurrencies reports both through GetCurrenciesSuccess. With a null
 * delegate, answers are dropped.
 */
using TLServer.Server;

namespace TLServer.Requests;

public class BankServer : BaseServer
{
    public interface IDelegate
    {
        void GetBankSuccess(ResponseObjectHandler handler);
        void GetBankCacheSuccess(ResponseObjectHandler handler);
        void GetBankFail();
        void GetCurrenciesSuccess(List<Currency> currencies);
        void GetCurrenciesFail();
    }

    readonly IDelegate m_delegate;

    public BankServer(IDelegate bankDelegate) => m_delegate = bankDelegate;

    public void GetBank(int cacheTime)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTime, requestGroupId = m_requestGroupId };
        Economy.GetBank(options, new CacheSearchCriteria(typeof(Bank)), new[] { new CacheSearchCriteria(typeof(Bank)) },
            _ => m_delegate?.GetBankFail(), h => m_delegate?.GetBankSuccess(h), h => m_delegate?.GetBankCacheSuccess(h));
    }

    /// <summary>
    /// The cache time is fixed at 0 here, where GetBank lets the caller choose it.
    /// </summary>
    public void GetCurrencies()
    {
        var options = new BaseOptions { cacheTimeOut = 0, requestGroupId = m_requestGroupId };
        Economy.GetCurrencies(options, new CacheSearchCriteria(typeof(Currency)),
            _ => m_delegate?.GetCurrenciesFail(), h => m_delegate?.GetCurrenciesSuccess(Hits(h)), h => m_delegate?.GetCurrenciesSuccess(Hits(h)));
    }

    /// <summary>Every hit of the answer taken as a currency, in answer order.</summary>
    static List<Currency> Hits(ResponseObjectHandler handler)
    {
        var list = new List<Currency>();
        // A null handler gives zero hits, so the delegate receives an empty list and not null.
        for (int i = 0; i < (handler?.GetNumHits() ?? 0); i++) list.Add(handler.GetHitFromIndex<Currency>(i));
        return list;
    }
}
