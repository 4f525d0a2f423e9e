using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>Download wait, ambient image time and video cache life (ms) of the older cross-promotion.</summary>
public partial class CrossPromotionSettings : ServerObjectBase
{
    public long maxAdDownloadTime;
    public long ambientImageBackupDisplayTime;
    public long videoCacheExpireTime;

    protected override void AddMappings()
    {
        AddMapping("maxAdDownloadTime", nameof(maxAdDownloadTime), false);
        AddMapping("imageBackupDisplayTime", nameof(ambientImageBackupDisplayTime), false);
        AddMapping("videoCacheExpireTime", nameof(videoCacheExpireTime), false);
    }
}
