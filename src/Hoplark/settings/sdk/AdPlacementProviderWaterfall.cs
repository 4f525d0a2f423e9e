/*
 * Binds four string arrays to keys of the same spelling, handled in the order AddMappings adds
 * them. None is uploadable, so a write limited to uploadable fields omits them.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>Provider names in order, per ad format.</summary>
public partial class AdPlacementProviderWaterfall : ServerObjectBase
{
    public string[] interstitial;
    public string[] playable;
    public string[] reward;
    public string[] banner;

    protected override void AddMappings()
    {
        AddMapping("interstitial", nameof(interstitial), false);
        AddMapping("playable", nameof(playable), false);
        AddMapping("reward", nameof(reward), false);
        AddMapping("banner", nameof(banner), false);
    }
}
