/*
 * Counts the displayed coins towards a target after each arrival event while a separate tween
 * chain punches the text's scale. AddToNumber sets the start and target and raises the flag that
 * OnUpdate works on until the target is reached. The slide and the punch keep separate flags, so
 * either can end before the other. Both run on unscaled time and go on while the game's time scale
 * is zero.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TLCore.Utils;

/// <summary>The bank counter of the QTE: slides the shown coins up to the new balance with a scale punch.</summary>
public sealed class SlidingNumberEffect : BaseBehaviour
{
    /// <summary>
    /// Used as a rate: the share of the whole distance covered per second. At 1.5 a slide takes
    /// about 0.67 seconds whatever the amount.
    /// </summary>
    public const float INCREASE_NUMBERS_ANIMATION_TIME = 1.5f;
    public const float MONEY_SCALE_DOWN_VALUE = 0.6f;
    public const float MONEY_SCALE_UP_VALUE = 1.7f;
    public const float MONEY_TIME_SCALE_DOWN_VALUE = 0.2f;
    public const float MONEY_TIME_SCALE_UP_VALUE = 0.7f;
    public const float MONEY_TIME_NORMAL_SCALE_TIME_VALUE = 0.5f;

    float m_desiredNumber;
    float m_initialNumber;
    float m_currentNumber;
    Text m_moneyText;
    bool m_animationInProgress;
    bool m_shouldAddNumberToCounter;

    public float CurrentNumber => m_currentNumber;
    public bool IsSliding => m_shouldAddNumberToCounter;

    protected override void OnWake() => GameplayEvents.MoneyArrivedCounter += OnMoneyArrivedCounter;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.MoneyArrivedCounter -= OnMoneyArrivedCounter;
    }

    protected override void OnStart()
    {
        m_moneyText = GetComponent<Text>();
        m_currentNumber = GameCoins.GetBalance(GameCoins.COIN);
        Show(m_currentNumber);
    }

    public void OnMoneyArrivedCounter(int money) => AddToNumber(money);

    /// <summary>
    /// Starts from the number on display, not from the stored balance; a negative value slides
    /// downwards.
    /// </summary>
    public void AddToNumber(float newValue)
    {
        m_initialNumber = m_currentNumber;
        m_desiredNumber = m_currentNumber + newValue;
        m_shouldAddNumberToCounter = true;
        AnimateMoneyArrivedCounter();
    }

    protected override void OnUpdate()
    {
        if (!m_shouldAddNumberToCounter) return;
        // The distance is measured from the fixed start, so the speed stays constant: 300 coins
        // move at 450 per second.
        float speed = INCREASE_NUMBERS_ANIMATION_TIME * Math.Abs(m_desiredNumber - m_initialNumber);
        float step = speed * Time.UnscaledDelta;
        bool up = m_desiredNumber >= m_initialNumber;
        m_currentNumber += up ? step : -step;
        // Lands exactly on the target when a step reaches or passes it. A zero distance also ends
        // here, on the first update.
        if (up ? m_currentNumber >= m_desiredNumber : m_currentNumber <= m_desiredNumber)
        {
            m_currentNumber = m_desiredNumber;
            m_shouldAddNumberToCounter = false;
        }
        Show(m_currentNumber);
    }

    void Show(float value)
    {
        if (m_moneyText != null) m_moneyText.Value = value.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void AnimateMoneyArrivedCounter()
    {
        // A punch already running is left alone; starting another would capture a half-scaled size
        // as the normal one and leave the text at it.
        if (m_animationInProgress || m_moneyText == null) return;
        m_animationInProgress = true;
        var t = m_moneyText.Transform;
        Vector3 s = t.LocalScale;
        var tweens = SceneObject.Loop.Tweens;
        // Each stage starts when the one before completes: 0.6 of the captured scale, then 1.7,
        // then back to it, 1.4 seconds in all. Only the last callback clears the flag, so the
        // chain must reach its end before another punch can start.
        tweens.Scale(t, s * MONEY_SCALE_DOWN_VALUE, MONEY_TIME_SCALE_DOWN_VALUE).SetEase(Ease.Linear).SetUnscaled().OnComplete(() =>
            tweens.Scale(t, s * MONEY_SCALE_UP_VALUE, MONEY_TIME_SCALE_UP_VALUE).SetEase(Ease.InExpo).SetUnscaled().OnComplete(() =>
                tweens.Scale(t, s, MONEY_TIME_NORMAL_SCALE_TIME_VALUE).SetEase(Ease.OutBounce).SetUnscaled().OnComplete(() => m_animationInProgress = false)));
    }
}
