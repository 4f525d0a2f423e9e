using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>One interstitial placement: whether it may show, its cool-down (ms) and the chance of a consecutive interstitial.</summary>
public partial class InterstitialLocation : ServerObjectBase
{
    public string location;
    public bool canShow;
    public long cooldown;
    public float probability;

    protected override void AddMappings()
    {
        AddMapping("location", nameof(location), false);
        AddMapping("canShow", nameof(canShow), false);
        AddMapping("cooldown", nameof(cooldown), false);
        AddMapping("probability", nameof(probability), false);
    }
}
