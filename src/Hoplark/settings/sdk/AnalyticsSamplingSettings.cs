/*
 * Binds a string array and an array of nested List objects; both stay null in a new object until
 * something assigns them.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>Event sampling lists; parsed, not read.</summary>
public partial class AnalyticsSamplingSettings : ServerObjectBase
{
    public string[] orvelMandatoryEvents;
    public List[] samplingLists;

    protected override void AddMappings()
    {
        AddMapping("orvelMandatoryEvents", nameof(orvelMandatoryEvents), false);
        AddMapping("samplingLists", nameof(samplingLists), false);
    }
}
