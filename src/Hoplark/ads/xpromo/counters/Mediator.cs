namespace TLXPromo.LowLatency;

/// <summary>The mediation provider's counts of one player.</summary>
[Serializable]
public class Mediator
{
    public Interstitial interstitial = new();
    public Reward reward = new();
}
