using Engine;
using Engine.Net;
using Engine.UI;
using TLCore;
using TLCore.Utils;
using TLCore.WebResources;

/// <summary>
/// Opens the publisher's link from the settings under the publisher's banner, downloaded from the content
/// server; without a link the button hides itself, and a banner that does not arrive leaves the button bare.
/// </summary>
public sealed class PublishButton : BaseBehaviour
{
    public const string BANNER_CANCEL_KEY = "PublishingBanner";

    public RawImage m_banner;
    string m_url;

    public string Url => m_url;

    protected override void OnStart()
    {
        TLGameSettings.GameSettings.Links links = null;
        try { links = Zozidovi.GameSettings?.GetGameSettings()?.links; }
        catch (Exception ex) { Log.Exception(ex, "PublishButton"); }
        m_url = links?.publishingLink;
        if (string.IsNullOrEmpty(m_url))
        {
            SceneObject.SetActive(false);
            return;
        }
        var banner = DownloadRules.Resolve(links.publishingBannerURI, WebResourcesManager.ContentServerUrl);
        if (banner == null) return;
        ImageRequest(banner, image =>
        {
            if (m_banner != null) m_banner.Texture = image.texture;
        }, cancelKey: BANNER_CANCEL_KEY, requestTimeout: -1f);
    }

    public void OnPublishPressed()
    {
        // The link comes from the backend's settings: like every link from outside, only absolute https opens.
        if (!string.IsNullOrEmpty(m_url)) TLUserInterface.SafeLinks.OpenHttps(m_url);
    }
}
