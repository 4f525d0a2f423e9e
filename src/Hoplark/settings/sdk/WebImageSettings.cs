using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>How long (ms) a downloaded image stays cached.</summary>
public partial class WebImageSettings : ServerObjectBase
{
    public long imageCacheTimeout;

    protected override void AddMappings()
    {
        AddMapping("imageCacheTimeout", nameof(imageCacheTimeout), false);
    }
}
