using TLCore.Utils;

/// <summary>Counts one rewarded-ad offer when it starts and, if asked, whenever it is switched on.</summary>
public sealed class RewardAdOfferedTrigger : BaseBehaviour
{
    public bool m_triggerOnStart = true;
    public bool m_triggerOnEnable;

    protected override void OnStart()
    {
        if (m_triggerOnStart) IncrementCounter();
    }

    protected override void OnEnabled()
    {
        if (m_triggerOnEnable) IncrementCounter();
    }

    public void IncrementCounter() => Tovrel.IncreaseRewardAdOfferedCount();
}
