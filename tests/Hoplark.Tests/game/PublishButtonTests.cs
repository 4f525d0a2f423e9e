/*
 * Drives a PublishButton in a bare host, once to see its banner arrive from a fake content server
 * and once to see which links a press opens. Each case writes its links into the settings while
 * building the host, before the button is added, and then steps the loop so the button can act on
 * them.
 */
using Engine;
using Engine.UI;
using Hoplark.Tests.Ads;
using Hoplark.Tests.WebResources;

namespace Hoplark.Tests.Game;

public class PublishButtonTests : IDisposable
{
    readonly FakeContentServer m_content = new();
    /// <summary>
    /// Built by each test, since the settings differ per case, and null until then, hence the null
    /// check in Dispose.
    /// </summary>
    AdsHost m_host;

    public void Dispose()
    {
        m_content.Dispose();
        m_host?.Dispose();
    }

    [Theory]
    [InlineData("https://publisher.example/", "banners/pub.png", true)]
    [InlineData("https://publisher.example/", "", false)] // no banner: the button stays, bare
    [InlineData("", "banners/pub.png", false)]            // no link: the button hides itself
    public void The_banner_comes_from_the_content_server_through_the_image_service(string link, string banner, bool shown)
    {
        m_host = AdsHost.Bare(s => s.links = new TLGameSettings.GameSettings.Links { publishingLink = link, publishingBannerURI = banner });
        TLCore.WebResources.WebResourcesManager.ContentServerUrl = m_content.BaseUrl;
        m_content.Serve("banners/pub.png", TestPng.Solid(12, 6, 1, 2, 3));
        var obj = SceneObject.Create<RectTransform>("PublishButton");
        var button = obj.AddComponent<PublishButton>();
        button.m_banner = obj.AddComponent<RawImage>();

        // An expected banner ends the wait as soon as it arrives, within ten seconds; an expected
        // absence is watched for 0.3 seconds.
        var until = DateTime.UtcNow.AddSeconds(shown ? 10 : 0.3);
        while (button.m_banner.Texture == null && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            m_host.Loop.Step();
        }
        // The served picture is 12 wide, so a texture of another width would not count as the
        // banner.
        Assert.Equal(shown, button.m_banner.Texture is Engine.Rendering.Texture { Width: 12 });
        Assert.Equal(link != "", obj.ActiveSelf);
        // With no link the picture is still on offer, yet no request may reach the server.
        Assert.Equal(shown ? 1 : 0, m_content.Hits("banners/pub.png"));
    }

    [Theory]
    [InlineData("https://publisher.example/games", true)]
    [InlineData("http://publisher.example/games", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@publisher.example", false)]
    [InlineData("//publisher.example/games", false)]
    [InlineData("publisher.example/games", false)]
    public void A_press_opens_the_settings_link_only_as_an_absolute_https_address(string link, bool opened)
    {
        m_host = AdsHost.Bare(s => s.links = new TLGameSettings.GameSettings.Links { publishingLink = link });
        Engine.Net.UrlOpener.RecordOnly = true;
        // The record is static, so entries from an earlier case must go before the press.
        Engine.Net.UrlOpener.ClearRecord();
        var obj = SceneObject.Create<RectTransform>("PublishButton");
        var button = obj.AddComponent<PublishButton>();
        m_host.Loop.Step();

        button.OnPublishPressed();
        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), Engine.Net.UrlOpener.Opened);
    }
}
