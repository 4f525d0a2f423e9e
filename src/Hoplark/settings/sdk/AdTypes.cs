/*
 * Maps three formats to arrays of nested Waterfall objects. Binding the first of them already
 * builds Waterfall's key table, which the other two share.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>Ad units per format.</summary>
public partial class AdTypes : ServerObjectBase
{
    public Waterfall[] interstitial;
    public Waterfall[] reward;
    public Waterfall[] banner;

    protected override void AddMappings()
    {
        AddMapping("interstitial", nameof(interstitial), false);
        AddMapping("reward", nameof(reward), false);
        AddMapping("banner", nameof(banner), false);
    }
}
