using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>How long (ms) the rewarded-ad blocker retries, how often, and when it gives up.</summary>
public partial class RewardAdBlockerSettings : ServerObjectBase
{
    public bool enabled;
    public long duration;
    public long overtimeToKill;
    public long retryInterval;

    protected override void AddMappings()
    {
        AddMapping("enabled", nameof(enabled), false);
        AddMapping("duration", nameof(duration), false);
        AddMapping("overtimeToKill", nameof(overtimeToKill), false);
        AddMapping("retryInterval", nameof(retryInterval), false);
    }
}
