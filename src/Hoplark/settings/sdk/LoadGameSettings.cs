using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>How long (ms) the loading gate waits for settings on later boots.</summary>
public partial class LoadGameSettings : ServerObjectBase
{
    public long timeoutOnSubsequentBoots = 1000;

    protected override void AddMappings()
    {
        AddMapping("timeoutOnSubsequentBoots", nameof(timeoutOnSubsequentBoots), false);
    }
}
