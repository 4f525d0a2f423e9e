namespace TLXPromo.LowLatency;

/// <summary>Cross-promotion counts of one player or one creative.</summary>
[Serializable]
public class Xpromo
{
    public Interstitial interstitial = new();
    public Reward reward = new();
}
