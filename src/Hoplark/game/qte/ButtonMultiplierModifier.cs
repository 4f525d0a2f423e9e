using Engine.UI;
using TLCore.Utils;

/// <summary>The amount on the QTE's accept button (base times the needle's multiplier) or its decline button (the base).</summary>
public sealed class ButtonMultiplierModifier : BaseBehaviour
{
    public Text m_moneyText;
    public bool m_isDeclineButton;

    protected override void OnWake() => GameplayEvents.MoneyData += OnReceiveMoneyData;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.MoneyData -= OnReceiveMoneyData;
    }

    public void OnReceiveMoneyData(int moneyBase, int multiplier)
    {
        if (m_moneyText == null) return;
        long amount = m_isDeclineButton ? moneyBase : (long)moneyBase * multiplier;
        m_moneyText.Value = Tovrel.SafeFormat("$ {0}", amount);
    }
}
