using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>A backend product code; parsed, not read.</summary>
public partial class OrvelSettings : ServerObjectBase
{
    public string productCodeForLocaleIOS;

    protected override void AddMappings()
    {
        AddMapping("productCodeForLocaleIOS", nameof(productCodeForLocaleIOS), false);
    }
}
