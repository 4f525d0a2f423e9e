/*
 * Holds one AdTypes object for each of two platforms, plus two switches that sit beside them and
 * so are not set per platform.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>Mediation ad units per platform.</summary>
public partial class WaterfallDataSettings : ServerObjectBase
{
    /// <summary>
    /// Both platform objects are null until assigned, so a reader has to check before going into
    /// them.
    /// </summary>
    public AdTypes ios;
    public AdTypes android;
    public bool enableMultipleWaterfalls;
    public bool enableWaterfallsShuffle;

    protected override void AddMappings()
    {
        AddMapping("ios", nameof(ios), false);
        AddMapping("android", nameof(android), false);
        AddMapping("enableMultipleWaterfalls", nameof(enableMultipleWaterfalls), false);
        AddMapping("enableWaterfallsShuffle", nameof(enableWaterfallsShuffle), false);
    }
}
