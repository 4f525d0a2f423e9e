/*
 * Drives the cross-promotion pop-up and ambient slot against a host with a manual clock and a fake
 * HTTP content server. A test hands the manager an answer made of locations and ads, asks the
 * display to show something, then steps the engine loop and inspects the scene. Pictures and
 * videos arrive over real HTTP while timers run on game time, so tests first pump frames until a
 * download is in and only then measure. The last class covers a host whose settings give no
 * download wait. The content server address and the ad events are static state, which is why each
 * test starts its own host.
 */
using Engine;
using Engine.Net;
using Engine.UI;
using Hoplark.Tests.WebResources;
using TLAds.Ads;
using TLCrossPromotion;
using static Hoplark.Tests.CrossPromotionTests.CrossPromotionHost;

namespace Hoplark.Tests.CrossPromotionTests;

/// <summary>
/// xUnit builds a new instance for each test case, so the once-per-process state of the boot
/// interstitial has to start afresh with the host made in the constructor.
/// </summary>
public class CrossPromotionDisplayTests : IDisposable
{
    readonly CrossPromotionHost m_host;
    readonly FakeContentServer m_content = new();

    public CrossPromotionDisplayTests() : this(null) { }

    /// <summary>
    /// Private, so xUnit sees just the public constructor, which passes null and leaves the host's
    /// settings as they are.
    /// </summary>
    CrossPromotionDisplayTests(Action<TLGameSettings.GameSettings.GameSettings> configure)
    {
        // The fake server already exists here, because field initialisers run before the
        // constructor body, so its address can be handed out at once.
        m_host = Start(configure);
        TLCore.WebResources.WebResourcesManager.ContentServerUrl = m_content.BaseUrl;
        m_content.Serve("a1.png", TestPng.Solid(8, 8, 200, 0, 0));
        m_content.Serve("a2.png", TestPng.Solid(8, 8, 0, 200, 0));
        m_content.Serve("v1.mp4", new byte[] { 1, 2, 3 });
    }

    public void Dispose()
    {
        m_content.Dispose();
        m_host.Dispose();
    }

    EngineLoop Loop => m_host.Loop;
    /// <summary>
    /// Searches the scene again on each read, so it turns null once the pop-up is gone. Tests that
    /// need to follow one particular pop-up copy it to a local first.
    /// </summary>
    static CrossPromotionInterstitialPopup Popup => SceneObject.FindFirstOfType<CrossPromotionInterstitialPopup>();

    /// <summary>
    /// Steps frames while HTTP runs (at most 10 s of wall time); game time runs slower than the wall clock here,
    /// so a slow answer on a busy machine never looks like a download time-out.
    /// </summary>
    bool PumpUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < until)
        {
            // 20 ms of sleep per frame of about 16.7 ms game time (60 a second): the 10 s limit
            // allows at most some 500 frames, or about 8.3 s of game time.
            Thread.Sleep(20);
            Loop.Step();
        }
        // Asks once more, so a condition met by the last step still counts. A time-out returns
        // false instead of throwing, so callers must assert the result, and the condition must be
        // free of side effects.
        return condition();
    }

    static Dictionary<string, object> Custom(params (string key, object value)[] pairs) => pairs.ToDictionary(p => p.key, p => p.value);

    /// <summary>
    /// The Boot location only opens the gate; the picture and the close delay come from the
    /// Interstitial location. B1 therefore needs no image, while I1 has both an image and a store
    /// link.
    /// </summary>
    void AnswerWithBootAndInterstitial(int delayMs = 0)
    {
        m_host.Answer(new[] { Location("lb", "Boot"), Location("li", "Interstitial", Custom(("delayBeforeClose", delayMs))) },
            Ad("B1", "lb"), Ad("I1", "li", image: "a1.png", store: "https://store.example/i1"));
    }

    // ----- the boot interstitial -----

    [Fact]
    public void The_boot_interstitial_opens_at_most_once_per_process_with_the_interstitial_location_s_ad()
    {
        AnswerWithBootAndInterstitial();
        Assert.True(m_host.Display.TryShowBootPromotionInterstitial(null));
        var popup = Popup;
        Assert.NotNull(popup);
        Assert.Equal("boot", popup.AnalyticsLocation);
        // The pop-up opens before its picture is there, so frames must run until the HTTP answer
        // has been turned into an image.
        Assert.True(PumpUntil(() => popup.Player.BackupImage != null));
        Assert.Equal("I1", popup.Player.Location.GetAd().name);

        Assert.False(m_host.Display.TryShowBootPromotionInterstitial(null));
        // Popup would return the first match even if there were two, so the pop-ups under the
        // canvas are counted instead.
        Assert.Single(TLCore.Zozidovi.Core.GetCanvas().SceneObject.GetComponentsInChildren<CrossPromotionInterstitialPopup>());
    }

    [Fact]
    public void Without_a_boot_location_the_boot_interstitial_never_opens_even_with_interstitial_ads()
    {
        m_host.Answer(new[] { Location("li", "Interstitial") }, Ad("I1", "li", image: "a1.png"));
        Assert.False(m_host.Display.TryShowBootPromotionInterstitial(null));
        // The first ask with an answer in hand settles the matter for the process: a later answer
        // that does bring a Boot location cannot reopen it.
        AnswerWithBootAndInterstitial();
        Assert.False(m_host.Display.TryShowBootPromotionInterstitial(null));
        Assert.Null(Popup);
    }

    [Theory]
    [InlineData(1.0, true)]   // the first answer comes soon after start-up
    [InlineData(20.0, false)] // far too late: nothing pops up in the middle of play
    public void Asked_before_the_first_answer_the_boot_interstitial_is_decided_when_it_comes(double secondsLater, bool opens)
    {
        // No answer has come yet, so this returns false but leaves the request pending; the answer
        // below may then open the pop-up by itself.
        Assert.False(m_host.Display.TryShowBootPromotionInterstitial(null));
        m_host.Ads.Clock.Advance(secondsLater);
        AnswerWithBootAndInterstitial();
        Assert.Equal(opens, Popup != null);
        // False in both cases: after 1 s the pop-up has already been opened by the answer, and
        // after 20 s the chance has lapsed.
        Assert.False(m_host.Display.TryShowBootPromotionInterstitial(null));
    }

    [Theory]
    [InlineData(2500, new[] { "3", "2", "1" })]
    [InlineData(0, new string[0])]
    public void The_close_button_appears_after_the_location_s_delay(int delayMs, string[] countdown)
    {
        AnswerWithBootAndInterstitial(delayMs);
        m_host.Display.TryShowBootPromotionInterstitial(null);
        var popup = Popup;
        var seen = new List<string>();
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            // Notes a countdown text only when it differs from the last one. 2.5 s gives "3", "2",
            // "1", as whole seconds rounded up would; with no delay the timer object never shows
            // and the list stays empty.
            if (popup.m_closeButtonTimerObject.ActiveSelf && (seen.Count == 0 || seen[^1] != popup.m_closeButtonTimerText.Value))
                seen.Add(popup.m_closeButtonTimerText.Value);
            // 2.5 s is frame 150 at 60 frames a second. The checks at frames 145 and 155 sit five
            // frames to either side, which leaves room for small timing shifts.
            if (frame == 60 * 2 + 25) Assert.Equal(delayMs > 0, popup.m_closeButtonTimerObject.ActiveSelf); // 2.42 s
            if (frame == 60 * 2 + 35) Assert.True(popup.m_closeButtonIconObject.ActiveSelf);                   // 2.58 s
            Loop.Step();
        }
        Assert.Equal(countdown, seen);
        Assert.True(popup.m_closeButtonIconObject.ActiveSelf);

        var shown = new List<string>();
        // Subscribed only after the countdown, so the list holds just what closing the pop-up
        // raises. The cross-promotion event must come before the general one.
        AdEvents.AdShown += shown.Add;
        AdEvents.CrossPromotionAdShown += l => shown.Add("cross:" + l);
        popup.PressedX();
        // Half a second of frames lets the pop-up finish closing before it is looked for.
        Loop.Step(30);
        Assert.Null(Popup);
        Assert.Equal(new[] { "cross:Interstitial", "Interstitial" }, shown);
    }

    [Fact]
    public void A_pop_up_whose_ad_cannot_load_its_picture_closes_itself()
    {
        m_host.Answer(new[] { Location("lb", "Boot"), Location("li", "Interstitial") }, Ad("B1", "lb"), Ad("I1", "li", image: "missing.png"));
        Assert.True(m_host.Display.TryShowBootPromotionInterstitial(null));
        // The server has no missing.png, and nothing presses the close button, so the pop-up can
        // only vanish through the failed download.
        Assert.True(PumpUntil(() => Popup == null));
    }

    // ----- the ambient slot -----

    CrossPromotionAmbient ShowAmbient(params TLServer.Requests.CrossPromotionAd[] ads)
    {
        // The pictures are fetched once beforehand, so the slot's timing below is game time, not the network's.
        int warm = 0;
        // The callback counts finished requests, and waiting for two makes sure that both pictures
        // are in before the slot starts its timers.
        foreach (var path in new[] { "a1.png", "a2.png" }) TLCore.Utils.WebImage.Request(m_content.BaseUrl + path, _ => warm++);
        Assert.True(PumpUntil(() => warm == 2));
        m_host.Answer(new[] { Location("la", "Ambient", Custom(("loopList", true))) }, ads);
        var container = SceneObject.Create<RectTransform>("Slot", TLCore.Zozidovi.Core.GetCanvas().Transform);
        Assert.True(m_host.Display.TryShowCrossPromotionAmbient(container.Transform));
        var ambient = container.GetComponentInChildren<CrossPromotionAmbient>();
        Assert.Equal("demo_loc", ambient.AnalyticsLocation);
        return ambient;
    }

    /// <summary>Which ad shows, sampled every 0.25 s of game time, with runs of the same ad folded.</summary>
    List<string> Shows(CrossPromotionAmbient ambient, double seconds)
    {
        var shows = new List<string>();
        var until = DateTime.UtcNow.AddSeconds(15);
        // Each sample is taken before the step, so the first one shows the state at time zero. The
        // wall-clock limit ends a slow run early, which then shows up as a short list.
        for (double t = 0; t < seconds && DateTime.UtcNow < until; t += 0.25)
        {
            var player = ambient.m_crossPromotion;
            // A dash stands for a slot that shows nothing, such as during an ad whose status is
            // empty.
            var name = player.IsShowing ? player.Location.GetAd().name : "-";
            if (shows.Count == 0 || shows[^1] != name) shows.Add(name);
            Thread.Sleep(1);
            Loop.StepSeconds(0.25);
        }
        return shows;
    }

    [Fact]
    public void The_ambient_slot_plays_an_ad_once_more_per_loop_count_and_leaves_an_empty_slot_hidden_for_its_time()
    {
        var ambient = ShowAmbient(Ad("A1", "la", image: "a1.png", timer: 1000, loops: 1), Ad("E", "la", timer: 3000, status: "empty"),
            Ad("A2", "la", image: "a2.png", timer: 1000));
        Assert.True(PumpUntil(() => ambient.m_crossPromotion.IsShowing));
        // One round lasts 2 + 3 + 1 = 6 s, so 7.5 s reaches well into the second round and proves
        // the return to A1.
        var shows = Shows(ambient, 7.5);
        // A1 twice (2 s), the empty slot hidden for 3 s, then A2 for 1 s, and round again.
        Assert.Equal(new[] { "A1", "-", "A2", "A1" }, shows.Take(4));
    }

    [Fact]
    public void A_cached_video_plays_with_fades_in_the_ambient_slot_and_its_sound_follows_the_ads()
    {
        var url = m_content.BaseUrl + "v1.mp4";
        m_host.Manager.Cache.CacheVideo(url);
        // The ad is handed over only once the video is in the cache, so the slot can play it
        // rather than wait for it.
        Assert.True(PumpUntil(() => m_host.Manager.Cache.GetCachedVideo(url) != null));
        // The location helper mutes by default; without mute: false the sound checks at the end
        // could not tell an ad's mute from the location's own.
        m_host.Answer(new[] { Location("la", "Ambient", Custom(("loopList", true)), mute: false) }, Ad("V1", "la", video: url, image: "a1.png"));
        var container = SceneObject.Create<RectTransform>("Slot", TLCore.Zozidovi.Core.GetCanvas().Transform);
        m_host.Display.TryShowCrossPromotionAmbient(container.Transform);
        var player = container.GetComponentInChildren<CrossPromotion>();
        Assert.True(PumpUntil(() => player.Player != null && player.Player.IsPlaying));

        var alphas = new List<float>();
        for (int i = 0; i < 10 * 60; i++)
        {
            Loop.Step();
            // Samples only while the video plays, so the first, middle and last entries fall in
            // the fade-in, the steady part and the fade-out.
            if (player.Player != null && player.Player.IsPlaying) alphas.Add(player.ImageAlpha);
        }
        Assert.True(alphas[0] < 0.1f, "the video fades in");
        Assert.Equal(1f, alphas[alphas.Count / 2]);
        Assert.True(alphas[^1] < 0.1f, "the video fades out");
        Assert.Equal("Video: V1", player.m_label.Value);

        Assert.False(player.Audio.Mute);
        // Another ad starting mutes the promotion, and the event for its end gives the sound back.
        AdEvents.SendAdStartedShowEvent();
        Assert.True(player.Audio.Mute);
        AdEvents.SendAdShownEvent("any");
        Assert.False(player.Audio.Mute);
    }

    [Fact]
    public void A_tap_opens_only_an_https_store_link()
    {
        var ambient = ShowAmbient(Ad("A1", "la", image: "a1.png", store: "https://store.example/a1"), Ad("A2", "la", image: "a2.png", store: "javascript:alert(1)"));
        Assert.True(PumpUntil(() => ambient.m_crossPromotion.IsShowing));
        ambient.PressedButton();
        // The host set the opener to record only, so the address is kept in a list and no browser
        // starts.
        Assert.Equal(new[] { "https://store.example/a1" }, UrlOpener.Opened);
        Assert.True(PumpUntil(() => ambient.m_crossPromotion.Location.GetAd().name == "A2"));
        ambient.PressedButton();
        // Still one entry: the tap on A2 was dropped because its link is not https.
        Assert.Single(UrlOpener.Opened);
    }
}

/// <summary>A video that cannot be ready in time: with no download wait configured, the backup image shows at once.</summary>
public class CrossPromotionVideoWaitTests : IDisposable
{
    /// <summary>
    /// Removing the settings group leaves the manager's wait at 0, which the test asserts first
    /// because the rest depends on it.
    /// </summary>
    readonly CrossPromotionHost m_host = Start(s => s.crossPromotionSettings = null);
    readonly FakeContentServer m_content = new();

    public void Dispose()
    {
        m_content.Dispose();
        m_host.Dispose();
    }

    [Fact]
    public void With_no_time_to_get_ready_the_backup_image_stands_in_for_a_cached_video()
    {
        Assert.Equal(0, CrossPromotionManager.MaxWaitTime);
        TLCore.WebResources.WebResourcesManager.ContentServerUrl = m_content.BaseUrl;
        m_content.Serve("v.mp4", new byte[] { 1 });
        m_content.Serve("b.png", TestPng.Solid(4, 4, 9, 9, 9));
        var url = m_content.BaseUrl + "v.mp4";
        m_host.Manager.Cache.CacheVideo(url);
        var until = DateTime.UtcNow.AddSeconds(10);
        // The video has to be cached before the answer comes; otherwise the backup image could be
        // explained by a missing file instead of the zero wait.
        while (m_host.Manager.Cache.GetCachedVideo(url) == null && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            m_host.Loop.Step();
        }
        m_host.Answer(new[] { Location("lb", "Boot"), Location("li", "Interstitial") }, Ad("B1", "lb"), Ad("I1", "li", video: url, image: "b.png"));
        Assert.True(m_host.Display.TryShowBootPromotionInterstitial(null));
        var popup = SceneObject.FindFirstOfType<CrossPromotionInterstitialPopup>();
        // A fresh deadline, since the download above may have used up part of the first one.
        until = DateTime.UtcNow.AddSeconds(10);
        while (!(popup.Player.IsShowing && popup.Player.BackupImage != null) && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            m_host.Loop.Step();
        }
        Assert.True(popup.Player.IsShowing);
        Assert.False(popup.Player.Player.IsPlaying);
        // b.png is 4 pixels wide, so the width shows that the served picture is the one on
        // display.
        Assert.Equal(4, popup.Player.BackupImage.Width);
    }
}
