namespace TLCore.Utils;

/// <summary>A keyboard language installed on the device.</summary>
public sealed class InstalledKeyboard
{
    public string languageID;
    public string languageDisplayName;

    public InstalledKeyboard(string languageID, string languageDisplayName)
    {
        this.languageID = languageID;
        this.languageDisplayName = languageDisplayName;
    }
}
