/*
 * Keeps a text in step with one currency's balance. Currency and settings events both lead to
 * Reconfig, which either shows the balance at once or, for a fall with the countdown switched on,
 * stores it as a target. OnUpdate then lowers the shown value frame by frame until it meets that
 * target.
 */
using TLMarket.Events;
using Engine.UI;
using TLCore.Utils;
using TLGameSettings.GameSettings;

/// <summary>The coin balance; a fall can be counted down one leading-digit unit per frame, a rise shows at once.</summary>
public sealed class BankDisplay : BaseBehaviour
{
    public Text m_bankText;
    public string m_currencyType = "";
    public bool m_decreaseOverTime;
    /// <summary>
    /// The number on display, which lags behind the real balance during a countdown.
    /// </summary>
    public int m_currentValue;
    public int m_decreaseValueTarget;
    public bool m_decrease;

    protected override void OnWake()
    {
        MarketEvents.CurrencyUpdated += Reconfig;
        GameSettingsEvents.GameSettingsUpdated += Reconfig;
    }

    protected override void OnStart() => SetState();

    protected override void OnDestroyed()
    {
        MarketEvents.CurrencyUpdated -= Reconfig;
        GameSettingsEvents.GameSettingsUpdated -= Reconfig;
        base.OnDestroyed();
    }

    public void SetState()
    {
        m_currentValue = GetBalance();
        SetStringAmount(m_currentValue);
    }

    public string GetCurrencyString() => string.IsNullOrEmpty(m_currencyType) ? GameCoins.COIN : m_currencyType;

    public int GetBalance() => GameCoins.GetBalance(GetCurrencyString());

    public void SetStringAmount(int amount)
    {
        if (m_bankText != null) m_bankText.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Compares the balance with the number on display. A rise during a countdown therefore only
    /// moves the target if the balance is still below that number; otherwise the countdown ends and
    /// the balance shows at once.
    /// </summary>
    public void Reconfig()
    {
        int balance = GetBalance();
        if (!m_decreaseOverTime)
        {
            m_currentValue = balance;
            SetStringAmount(m_currentValue);
            return;
        }
        m_decrease = balance < m_currentValue;
        if (!m_decrease)
        {
            m_currentValue = balance;
            SetStringAmount(m_currentValue);
        }
        m_decreaseValueTarget = balance;
    }

    protected override void OnUpdate()
    {
        if (!m_decrease) return;
        // Subtracted as long, because two int values far apart could overflow.
        long d = (long)m_currentValue - m_decreaseValueTarget;
        if (d > 0)
        {
            // One less than the digit count of the gap, so the step is its leading power of ten.
            // From 1250 to 1000 the gap is 250: two steps of 100, then five of 10.
            int digits = (int)MathF.Log10((float)d);
            int step = (int)MathF.Pow(10f, digits);
            // A float logarithm can round up at a power of ten; the step never passes the target.
            if (step > d || step <= 0) step = (int)Math.Max(1, Math.Min(d, int.MaxValue));
            m_currentValue -= step;
            SetStringAmount(m_currentValue);
        }
        else
        {
            // Reached on the update after the last step, when the gap is 0; this ends the
            // countdown.
            m_currentValue = m_decreaseValueTarget;
            SetStringAmount(m_currentValue);
            m_decrease = false;
        }
    }
}
