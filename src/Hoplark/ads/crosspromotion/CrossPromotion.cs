/*
 * Plays a location's cross-promotion ads as coroutines on its own scene object. PlayAd checks
 * network and location, then PlayAdInternal picks a cached video, the backup image or an empty
 * wait, and each of these ends in FinishAd. FinishAd calls the host back and, in continued play,
 * starts the next round. The loop counter decides whether that round repeats the ad or moves on.
 * Initialize must supply the location before PlayAd can show anything.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Media;
using Engine.Net;
using Engine.Rendering;
using Engine.UI;
using TLAds.Ads;
using TLCore;
using TLCore.UI;
using TLCore.Utils;
using TLUserInterface;

namespace TLCrossPromotion;

/// <summary>
/// The player of the older cross-promotion: shows a location's ads one after another (the cached video, or
/// else the backup image for the ad's time) and opens the ad's store link when tapped. Videos play through
/// the engine's stand-in player, which paints a placeholder frame; the panel's label names the ad.
/// </summary>
public class CrossPromotion : BaseBehaviour
{
    public const float FADE_TIME = 0.5f;

    // A stand-in video has no frame count of its own; it is counted at this rate for the fades.
    const float VIDEO_FRAMES_PER_SECOND = 30f;
    /// <summary>
    /// Used when neither the ad's timer nor the game settings give a display time.
    /// </summary>
    const long FALLBACK_IMAGE_DISPLAY_MS = 8000;

    // ----- editor-set -----
    public RawImage m_image;
    /// <summary>
    /// Optional: without it IsShowing depends on the location alone, and a refused PlayAd destroys
    /// the whole scene object instead of hiding.
    /// </summary>
    public SceneObject m_visualContainer;
    public LoadingSpinnerWidget m_loadingSpinner;
    public Text m_label;

    CrossPromotionLocation m_adLocation;
    List<VisualDependency> m_visualDependencies;
    VideoPlayer m_videoPlayer;
    AudioSource m_audioSource;
    /// <summary>
    /// Rounds of the current ad already counted; 0 means that the next round starts with a freshly
    /// loaded image.
    /// </summary>
    int m_currentLoopCounter;
    bool m_continuedPlay;
    Action m_videoPlayedCallback;
    Action m_videoErrorCallback;
    Texture m_texture;
    /// <summary>
    /// True from the start of LoadImage until its success or failure callback; ShowStaticAd waits
    /// on it.
    /// </summary>
    bool m_imageLoading;
    /// <summary>
    /// Whether this player holds a request on the spinner, so that adding and removing stay paired.
    /// </summary>
    bool m_spinnerRequested;

    public CrossPromotionLocation Location => m_adLocation;
    public VideoPlayer Player => m_videoPlayer;
    public AudioSource Audio => m_audioSource;
    public Texture BackupImage => m_texture;
    public int LoopCounter => m_currentLoopCounter;
    public bool IsShowing => m_adLocation != null && (m_visualContainer == null || m_visualContainer.ActiveSelf);

    protected override void OnWake()
    {
        // AdEvents is static, so these handlers outlast a disable and must be removed in
        // OnDestroyed, or the event would keep a destroyed player referenced.
        AdEvents.AdStartedShow += HandleAdStartedShow;
        AdEvents.AdShown += HandleAdShown;
    }

    /// <summary>
    /// Stopping the routines also drops the pending FinishAd, so a disabled player neither calls
    /// its host back nor goes on to another ad.
    /// </summary>
    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnDestroyed()
    {
        AdEvents.AdStartedShow -= HandleAdStartedShow;
        AdEvents.AdShown -= HandleAdShown;
        base.OnDestroyed();
    }

    void HandleAdStartedShow() => Mute(true);
    void HandleAdShown(string location) => Mute(false);

    // ----- what the hosts call -----

    /// <summary>The desktop loop has no background switch to set: it runs whenever the window does.</summary>
    public void Initialize(CrossPromotionLocation location, List<VisualDependency> visualDependencies)
    {
        m_adLocation = location;
        m_visualDependencies = visualDependencies;
    }

    public void PlayAd(Action videoPlayedCallback, Action videoErrorCallback, bool continuedPlay)
    {
        if (Network.Reachability != Reachability.NotReachable && m_adLocation != null && m_adLocation.CanShow())
        {
            m_videoPlayedCallback = videoPlayedCallback;
            m_videoErrorCallback = videoErrorCallback;
            m_continuedPlay = continuedPlay;
            PlayAdInternal(false);
            return;
        }
        if (m_visualContainer != null) Hide();
        else SceneObject.Destroy(SceneObject);
        // A refused ad runs both callbacks, played first and then error, so a host must cope with
        // getting the two from one call.
        Call(videoPlayedCallback);
        Call(videoErrorCallback);
    }

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    void SetShown(bool shown)
    {
        m_visualContainer?.SetActive(shown);
        if (m_visualDependencies == null) return;
        // A dependency takes its own show value while the ad is visible and the opposite while it
        // is hidden: one with show false disappears during the ad and returns after it.
        foreach (var dependency in m_visualDependencies)
            dependency?.gameObject?.SetActive(shown ? dependency.show : !dependency.show);
    }

    public void PressedAdd()
    {
        var audio = Zozidovi.Audio;
        audio?.PlaySFX(audio.AudioSoundList?.ButtonNegative, 0, true, false, null, TLAudio.AudioManager.CHANNEL_SFX, 1f);
        // A store link leaves the game only as an absolute https address, through the URL opener.
        var url = m_adLocation?.GetActionUrl();
        if (!string.IsNullOrEmpty(url)) SafeLinks.OpenHttps(url);
    }

    /// <summary>
    /// Asks the location alone; PlayAd also requires a network, so true here does not guarantee an
    /// ad.
    /// </summary>
    public bool HasVideosToShow() => m_adLocation != null && m_adLocation.CanShow();
    public void TryCacheNextVideo() => m_adLocation?.CacheNext();
    public string GetCurrentAdAnalyticName() => m_adLocation?.GetAd()?.name;

    public void Mute(bool mute)
    {
        if (m_audioSource != null) m_audioSource.Mute = mute;
    }

    // ----- playing -----

    void PlayAdInternal(bool replay)
    {
        if (!m_adLocation.IsIndexInLimits())
        {
            // No routine starts in this branch, so continued play stops here.
            Hide();
        }
        else
        {
            m_adLocation.UpdateAd();
            if (m_adLocation.IsEmptyAd())
            {
                Hide();
                // An empty ad still takes its time slot: nothing is visible for the timer's
                // length, then the round finishes as usual.
                StartRoutine(WaitThenFinish(m_adLocation.GetTimer()));
                m_adLocation.CacheNext();
            }
            else
            {
                // A replay keeps the picture and texture of the round before; a new ad hides the
                // old one and fetches its own backup image.
                if (!replay)
                {
                    Hide();
                    LoadImage();
                    m_adLocation.CacheNext();
                }
                var path = m_adLocation.GetVideoPath();
                StartRoutine(path != null ? PlayVideo(path) : ShowStaticAd());
            }
        }
        AfterPlayActions();
    }

    /// <summary>
    /// Runs as soon as a round has been started, not when it ends. With a loop count of 2 the
    /// counter goes 1, 2, and the third round moves the index on and resets it to 0, so the ad
    /// plays three times. A count of 0 plays it once, and a negative count repeats it without
    /// moving on.
    /// </summary>
    void AfterPlayActions()
    {
        int loops = m_adLocation.GetLoopCount();
        if (loops < 0 || m_currentLoopCounter < loops)
        {
            m_currentLoopCounter++;
            return;
        }
        m_adLocation.BumpIndex();
        m_currentLoopCounter = 0;
    }

    void FinishAd()
    {
        Call(m_videoPlayedCallback);
        // A single play stops here and leaves the picture and the player as they are; hiding is up
        // to the host.
        if (!m_continuedPlay) return;
        if (m_videoPlayer != null)
        {
            // Dropping the player makes PlayVideo build a new one, which reads the location's
            // Muted setting again.
            SceneObject.Destroy(m_videoPlayer);
            m_videoPlayer = null;
        }
        PlayAdInternal(m_currentLoopCounter != 0);
    }

    IEnumerator WaitThenFinish(long milliseconds)
    {
        // Counted in game time: the wait stretches while the time scale is below 1.
        yield return new WaitSeconds(milliseconds / 1000f);
        FinishAd();
    }

    void LoadImage()
    {
        m_texture = null;
        m_imageLoading = true;
        var url = m_adLocation.GetImage();
        if (url == null)
        {
            // With no address there is nothing to wait for; the null texture sends ShowStaticAd to
            // the error callback.
            m_imageLoading = false;
            return;
        }
        RequestSpinner();
        ImageRequest(url, image =>
        {
            m_texture = image.texture;
            m_imageLoading = false;
        }, _ =>
        {
            m_texture = null;
            m_imageLoading = false;
        }, null, SceneObject.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture), ImageTimeout());
    }

    // Without a configured wait a 0 s time-out would fail every download after one frame: the image then waits.
    static float ImageTimeout() => CrossPromotionManager.MaxWaitTime > 0 ? CrossPromotionManager.MaxWaitTime : -1f;

    IEnumerator ShowStaticAd()
    {
        while (m_imageLoading) yield return null;
        ReleaseSpinner();
        if (m_texture == null)
        {
            // Without video or image the ad is abandoned: the error callback runs and FinishAd
            // does not, so continued play ends too.
            Hide();
            Call(m_videoErrorCallback);
            yield break;
        }
        Show();
        SetPicture(m_texture, 1f, null);
        long ms = m_adLocation.GetTimer();
        // A timer of 0 or less falls back to the configured time, and to 8000 ms when a settings
        // object is missing.
        if (ms <= 0) ms = Zozidovi.GameSettings?.GetGameSettings()?.crossPromotionSettings?.ambientImageBackupDisplayTime ?? FALLBACK_IMAGE_DISPLAY_MS;
        yield return WaitThenFinish(ms);
    }

    IEnumerator PlayVideo(string path)
    {
        if (m_videoPlayer == null)
        {
            m_videoPlayer = SceneObject.AddComponent<VideoPlayer>();
            m_videoPlayer.PlayOnAwake = false;
            if (m_adLocation.Muted)
            {
                m_videoPlayer.SetDirectAudioMute(0, true);
            }
            else if (m_audioSource == null)
            {
                m_audioSource = SceneObject.AddComponent<AudioSource>();
                m_audioSource.PlayOnAwake = false;
            }
        }
        m_videoPlayer.Source = VideoSource.Url;
        m_videoPlayer.Url = path;
        m_videoPlayer.Prepare();
        // With an image still loading, LoadImage has already requested the spinner; this covers
        // the case where there is no image to show.
        if (!m_imageLoading && m_texture == null) RequestSpinner();

        float waited = 0f;
        while (!m_videoPlayer.IsPrepared)
        {
            waited += Time.Delta;
            // Checked after adding the frame's time, so with a maximum wait of 0 the image takes
            // over on the first frame that has a positive delta and an unprepared video.
            if (waited > CrossPromotionManager.MaxWaitTime)
            {
                // Not ready in time: the backup image stands in.
                m_videoPlayer.Stop();
                yield return ShowStaticAd();
                yield break;
            }
            yield return null;
        }
        Show();
        // Continued play starts transparent because Fade raises the alpha frame by frame; a single
        // play has no fade and starts opaque.
        SetPicture(m_videoPlayer.Frame, m_continuedPlay ? 0f : 1f, m_adLocation.GetAd()?.name);
        ReleaseSpinner();
        m_videoPlayer.Play();
        // The null check comes first because the player can be removed while this routine is
        // suspended.
        while (m_videoPlayer != null && m_videoPlayer.IsPlaying)
        {
            if (m_continuedPlay) Fade();
            yield return null;
        }
        if (m_audioSource != null)
        {
            SceneObject.Destroy(m_audioSource);
            m_audioSource = null;
        }
        FinishAd();
    }

    /// <summary>Each video fades in over its first half second and out over its last, counted in fixed steps.</summary>
    void Fade()
    {
        if (m_image == null || m_videoPlayer == null) return;
        int frame = (int)(m_videoPlayer.Time * VIDEO_FRAMES_PER_SECOND);
        int frameCount = (int)(m_videoPlayer.LengthSeconds * VIDEO_FRAMES_PER_SECOND);
        // Distance in frames to the nearer end of the video, so one formula serves both fades.
        // Given a fixed step of 0.02 s, f is 25: in a 300-frame video, frames 10 and 290 both give
        // n = 10 and alpha 0.4, while frame 150 is fully opaque.
        int n = Math.Min(frame, frameCount - frame);
        float f = FADE_TIME / Time.FixedDelta;
        m_image.Alpha = f > n ? Math.Clamp(n / f, 0f, 1f) : 1f;
    }

    public float ImageAlpha => m_image?.Alpha ?? 0f;

    void SetPicture(object picture, float alpha, string label)
    {
        if (m_image != null)
        {
            m_image.Texture = picture;
            m_image.Color = Color.White.WithAlpha(alpha);
        }
        if (m_label != null)
        {
            m_label.Value = label == null ? "" : "Video: " + label;
            m_label.SceneObject.SetActive(label != null);
        }
    }

    void RequestSpinner()
    {
        // LoadImage and PlayVideo can both ask during one round; the flag lets one request
        // through, which a single release then undoes.
        if (m_loadingSpinner == null || m_spinnerRequested) return;
        m_spinnerRequested = true;
        m_loadingSpinner.AddRequest();
    }

    void ReleaseSpinner()
    {
        if (m_loadingSpinner == null || !m_spinnerRequested) return;
        m_spinnerRequested = false;
        m_loadingSpinner.RemoveRequest();
    }

    static void Call(Action callback)
    {
        if (callback == null) return;
        // A host callback that throws is logged and contained, so FinishAd can still start the
        // next ad and PlayAd can still make its second call.
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "[CrossPromotion] a player callback"); }
    }
}
