/*
 * Shows the bank's balance as a number that runs after the real one. m_value is the target and
 * m_followValue the number on screen; a bank event moves the target, and the Counting routine
 * closes the gap through CountStep at each delay, with haptics while it moves. The routine is
 * started from OnStart and again whenever the component is switched back on.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using TLCore.Utils;
using TLHaptics.Haptics;

namespace TLGameplay;

/// <summary>A coin counter that counts toward the kit bank's balance, a quarter of the rest per step.</summary>
public sealed class CoinWidget : BaseBehaviour
{
    public const string MONEY_FORMAT = "Generic.MoneyFormat";

    public Text m_currentMoney;
    public string m_currencyPrefix = "";
    public string m_currencySuffix = "";
    public bool m_localised;
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    public bool m_hapticsEnabled;
    public float m_timeBetweenHaptics = 0.2f;
    public HapticsManager.HapticType m_hapticType = HapticsManager.HapticType.LIGHT;

    public long m_value;
    public long m_followValue;
    public float m_hapticTimer;

    protected override void OnStart()
    {
        SimpleBank.MoneyValueChanged += HandleMoneyEarned;
        // Takes the balance as both target and shown number, so the counter does not run up from 0
        // at the start.
        SetMoneyText();
        m_begun = true;
        KeepRunning();
        // Speeds below 2 make the divisor 1, which closes the whole gap in one step. At 4, a gap
        // of 100 shows 25, 43, 57 and so on.
        if (m_valueInterpSpeed < 2) m_valueInterpSpeed = 1;
    }

    Engine.Routine m_routine;
    /// <summary>
    /// Keeps OnEnabled from starting the routine before OnStart has read the balance.
    /// </summary>
    bool m_begun;

    // Routines need a live component, and stop while it is switched off: (re)started whenever it is on.
    void KeepRunning()
    {
        if (IsActiveAndEnabled && (m_routine == null || m_routine.IsDone)) m_routine = StartRoutine(Counting());
    }

    protected override void OnEnabled()
    {
        if (m_begun) KeepRunning();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        SimpleBank.MoneyValueChanged -= HandleMoneyEarned;
    }

    void SetMoneyText()
    {
        m_value = m_followValue = SimpleBank.Instance.m_money;
        WriteText();
    }

    /// <summary>
    /// The amount is taken as the new balance, not as a gain to add.
    /// </summary>
    public void HandleMoneyEarned(long amount) => SetValue(amount, true);

    public void SetValue(long newValue, bool animate)
    {
        if (animate)
        {
            // A new target first finishes the old count: at 40 on the way to 100, a new value of
            // 150 jumps to 100 and counts on from there. The same target again leaves the count
            // undisturbed.
            if (newValue != m_value) m_followValue = m_value;
        }
        else m_followValue = newValue;
        m_value = newValue;
        WriteText();
    }

    IEnumerator Counting()
    {
        while (true)
        {
            yield return new WaitSeconds(m_valueDelay);
            if (CountStep.Toward(ref m_followValue, m_value, m_valueInterpSpeed))
                CountStep.Haptics(m_hapticsEnabled, ref m_hapticTimer, m_timeBetweenHaptics, m_hapticType);
            WriteText();
        }
    }

    void WriteText()
    {
        if (m_currentMoney == null) return;
        if (m_localised)
        {
            string format = Tovrel.GetLocalisedText(MONEY_FORMAT);
            // The format comes from the localised texts, so a malformed one is possible; plain
            // digits are shown then instead of ending the routine with an exception.
            try { m_currentMoney.Value = m_followValue.ToString(format, CultureInfo.InvariantCulture); }
            catch (FormatException) { m_currentMoney.Value = m_followValue.ToString(CultureInfo.InvariantCulture); }
        }
        else m_currentMoney.Value = m_currencyPrefix + m_followValue.ToString(CultureInfo.InvariantCulture) + m_currencySuffix;
    }
}
