using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>When the journal of changes is sent: a time-out (ms) and a count of new entries.</summary>
public partial class MutationHistorySettings : ServerObjectBase
{
    public int defaultTimeOut = 10;
    public int defaultPositiveMutationsCount = 10;

    protected override void AddMappings()
    {
        AddMapping("defaultTimeOut", nameof(defaultTimeOut), false);
        AddMapping("defaultPositiveMutationsCount", nameof(defaultPositiveMutationsCount), false);
    }
}
