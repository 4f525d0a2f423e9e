namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The settings document; its reads join when the settings manager exists.</summary>
    public sealed class GameSettingsAccess
    {
    }
}
