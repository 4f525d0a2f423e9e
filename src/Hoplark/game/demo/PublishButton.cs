using Engine;
using Engine.Net;
using Engine.UI;
using TLCore;

/// <summary>Opens the publisher's link from the settings; without a link the button hides itself.</summary>
public sealed class PublishButton : Component
{
    public RawImage m_banner;
    string m_url;

    public string Url => m_url;

    protected internal override void OnStart()
    {
        try { m_url = Zozidovi.GameSettings?.GetGameSettings()?.links?.publishingLink; }
        catch (Exception ex)
        {
            Log.Exception(ex, "PublishButton");
            m_url = null;
        }
        if (string.IsNullOrEmpty(m_url)) SceneObject.SetActive(false);
    }

    public void OnPublishPressed()
    {
        if (!string.IsNullOrEmpty(m_url)) UrlOpener.Open(m_url);
    }
}
