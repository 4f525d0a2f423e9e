using Engine;
using TLCore;
using TLCore.UI;

namespace TLServer.Server;

/// <summary>Shown when the backend requires a newer app: its button opens the store page from the settings.</summary>
public partial class PopupForceUpgrade : PopUpBase
{
    public void OnUpgradePressed()
    {
        var url = Zozidovi.GameSettings?.GetGameSettings()?.links?.appstoreAndroidURL;
        if (url == null) return;
        if (!IsOpenableStoreLink(url))
        {
            Log.Warning("[PopupForceUpgrade] the store link is not an absolute https address; not opened.");
            return;
        }
        Engine.Net.UrlOpener.Open(url);
    }

    /// <summary>Only an absolute https address is handed to the URL opener.</summary>
    public static bool IsOpenableStoreLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The upgrade is required: the hardware back button does not close it.</summary>
    public override bool AllowHardBackButtonPress() => false;
}
