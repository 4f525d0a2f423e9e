namespace TLAttribution.Attribution;

/// <summary>An attribution provider; the defaults do nothing and answer a click as not attributed.</summary>
public abstract class ProviderBase
{
    public abstract void Initialise();

    public virtual void DoOnApplicationPause(bool pause) { }

    public virtual void SendLevelAchievedEvent(int level, float? score = null) { }

    public virtual void AttributeCrossPromoClick(CrossPromoAttributionInfo crossPromoInfo, Action<bool, string> clickAttributionCallback) =>
        clickAttributionCallback?.Invoke(false, null);

    public virtual void AttributeCrossPromoImpression(CrossPromoAttributionInfo crossPromoInfo) { }
}
