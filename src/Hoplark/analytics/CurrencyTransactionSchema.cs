/*
 * Builds a complete event in its constructor, folding currency kind and code into one type text
 * beside the change and the resulting balance.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"currency_transaction": a change of a currency balance.</summary>
public sealed class CurrencyTransactionSchema : ClosedSchema
{
    public const string EVENT_NAME = "currency_transaction";

    public enum CurrencyType
    {
        SOFT = 0,
        HARD = 1,
    }

    public CurrencyTransactionSchema(CurrencyType currencyType, string currencyCode, long currencyValue, long newBalance, string description)
    {
        m_eventName = EVENT_NAME;
        // The code counts only for soft currency: SOFT with "gem" gives "soft_currency_gem", SOFT
        // with null or "" gives "soft_currency", and HARD ignores it.
        string type = currencyType == CurrencyType.HARD ? "hard_currency"
            : string.IsNullOrEmpty(currencyCode) ? "soft_currency" : "soft_currency_" + currencyCode;
        SetDictValue<GameCurrencyType>(type);
        SetDictValue<GameCurrencyAdjustment>(currencyValue);
        SetDictValue<GameCurrencyBalance>(newBalance);
        SetDictValue<GameCurrencyContext>(description);
    }
}
