/*
 * Describes one ad unit as an identifier and a switch.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>One mediation ad unit.</summary>
public partial class Waterfall : ServerObjectBase
{
    public string adUnit;
    public bool enable;

    protected override void AddMappings()
    {
        // The key has an underscore and the field does not, so nameof could not supply the key.
        AddMapping("ad_unit", nameof(adUnit), false);
        AddMapping("enable", nameof(enable), false);
    }
}
