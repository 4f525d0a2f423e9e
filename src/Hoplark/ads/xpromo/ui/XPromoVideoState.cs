/*
 * Plays a looping video as an ad stage, on top of the base media state that supplies the address
 * and timings. BuildMedia creates the player and its image on the given transform, and the audio
 * button event then mutes or unmutes that player. The subscription made in OnStart must be undone
 * in RemoveHandlers, as the event would otherwise keep calling this stage and hold it in memory.
 */
using Engine.Media;
using Engine.Rendering;
using Engine.UI;
using TLXPromo.Events;
using TLXPromo.XPromoAds;

namespace TLXPromo.UI;

/// <summary>An MP4 stage: the cached video looping over the whole overlay, with its audio switch.</summary>
public sealed class XPromoVideoState : XPromoMediaState
{
    VideoPlayer m_videoPlayer;

    public XPromoVideoState(string assetType, string url, int skipMs, int closeMs, int durationMs, string clickUrl, string campaignID,
        string creativeID, bool isPortrait, bool hasCTA)
        : base(assetType, url, skipMs, closeMs, durationMs, clickUrl, campaignID, creativeID, isPortrait, hasCTA) { }

    public VideoPlayer Player => m_videoPlayer;

    protected override void BuildMedia(RectTransform media)
    {
        var target = new RenderTexture(512, 512) { Name = "XPromoVideo" };
        var raw = media.SceneObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        m_videoPlayer = media.SceneObject.AddComponent<VideoPlayer>();
        // Playback waits for the explicit Play call below, once target, source and address are all
        // set.
        m_videoPlayer.PlayOnAwake = false;
        m_videoPlayer.TargetTexture = target;
        m_videoPlayer.IsLooping = true;
        m_videoPlayer.AspectRatio = VideoAspectRatio.Stretch;
        m_videoPlayer.Source = VideoSource.Url;
        m_videoPlayer.Url = TLCore.Zozidovi.Core?.GetCachedResource(m_url);
        // The stand-in paints its own frame; the render texture stays the player's target.
        raw.Texture = m_videoPlayer.Frame;
        m_videoPlayer.Play();
    }

    public override void OnStart()
    {
        base.OnStart();
        // Subscribed after the base start, so a base start that throws leaves no handler behind.
        XPromoDisplayDriverEvents.OnAudioButtonClickedEvent += OnAudioOnOff;
    }

    public void OnAudioOnOff(bool status)
    {
        // The event says whether sound is on while the player wants mute, hence the inversion:
        // true unmutes track 0. A click that comes before the player is built is ignored.
        if (m_videoPlayer != null) m_videoPlayer.SetDirectAudioMute(0, !status);
    }

    protected override void RemoveHandlers()
    {
        base.RemoveHandlers();
        XPromoDisplayDriverEvents.OnAudioButtonClickedEvent -= OnAudioOnOff;
    }
}
