namespace TLXPromo.LowLatency;

/// <summary>One player's counters as the counter service keeps them.</summary>
[Serializable]
public class Player
{
    public Xpromo xpromo = new();
    public Mediator mediator = new();
    public float ltv;
}
