using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>
/// The kit's one soft-currency balance, kept on the device and announced on every change. A listener that throws
/// stops the rest and reaches the caller.
/// </summary>
public sealed class SimpleBank : MonoSingleton<SimpleBank>
{
    public const string SIMPLE_BANK_MONEY = "simple_bank_money";

    public delegate void LongDelegate(long newValue);

    /// <summary>Raised with the new balance after every change.</summary>
    public static event LongDelegate MoneyValueChanged;

    public long m_money;

    public long Money => m_money;

    protected override void Init()
    {
        m_money = Math.Max(0L, Tovrel.GetLong(SIMPLE_BANK_MONEY, 0));
        SendMoneyValueChanged();
    }

    public void AddMoney(long money)
    {
        // Held between 0 and the largest balance: a huge or negative amount never wraps or goes below zero.
        long before = m_money;
        m_money = SaturatingBalance(m_money, money);
        Save();
        // The change made, not the one asked for: a clamped amount must not be reported as paid.
        Record(m_money - before, "add_money");
        SendMoneyValueChanged();
    }

    public void OverrideMoney(long money)
    {
        if (money < 0)
        {
            Log.Warning("SimpleBank: a negative balance was asked; kept at 0.");
            money = 0;
        }
        m_money = money;
        Record(money, "override");
        Save();
        SendMoneyValueChanged();
    }

    public bool Purchase(long cost)
    {
        // A negative cost would pay the player for buying.
        if (cost < 0 || m_money < cost) return false;
        m_money -= cost;
        Record(-cost, "purchase");
        Save();
        SendMoneyValueChanged();
        return true;
    }

    public bool CanAfford(long cost) => m_money >= cost;

    internal static long SaturatingBalance(long balance, long change)
    {
        long sum = balance + change;
        if (change > 0 && sum < balance) return long.MaxValue;
        return Math.Max(0L, sum);
    }

    void Save() => Tovrel.SetLong(SIMPLE_BANK_MONEY, m_money);

    void Record(long change, string description) =>
        Zozidovi.Analytics?.AddEvent(new CurrencyTransactionSchema(CurrencyTransactionSchema.CurrencyType.SOFT, null, change, m_money, description));

    void SendMoneyValueChanged() => Volatile.Read(ref MoneyValueChanged)?.Invoke(m_money);

    internal static void ResetStatics() => MoneyValueChanged = null;
}
