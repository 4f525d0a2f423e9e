using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>The mediation SDK's app key per platform and for the China edition.</summary>
public partial class AdSettingsIronSource : ServerObjectBase
{
    public string appKeyIos;
    public string appKeyAndroid;
    public string appKeyChina;

    protected override void AddMappings()
    {
        AddMapping("appKeyIos", nameof(appKeyIos), false);
        AddMapping("appKeyAndroid", nameof(appKeyAndroid), false);
        AddMapping("appKeyChina", nameof(appKeyChina), false);
    }
}
