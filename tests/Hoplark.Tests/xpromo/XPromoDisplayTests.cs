/*
 * Plays ads stage by stage through the display driver and checks what the player, the page and the
 * analytics see. Run puts the stage files on disk, loads and displays one ad, and returns a Show
 * holding the driver and the outcomes in order. Tests then act on the current state by posting
 * page messages, pressing buttons or stepping the engine loop. Stages are HTML, image or video,
 * and each kind has its own state class to cast to.
 */
using Engine;
using Engine.Media;
using TLAttribution.Attribution;
using TLCore.UI;
using TLServer.Requests;
using TLXPromo.Events;
using TLXPromo.UI;
using TLXPromo.XPromoAds;
using static Hoplark.Tests.XPromo.XPromoHost;

namespace Hoplark.Tests.XPromo;

public class XPromoDisplayTests
{
    /// <summary>
    /// Outcomes keeps callbacks in the order they arrive, so comparing the whole list also shows
    /// that none came twice or unexpectedly.
    /// </summary>
    sealed class Show
    {
        public readonly List<string> Outcomes = new();
        public DisplayDriverManager Driver;
        public XPromoStateMachineManager Machine => Driver.StateMachine;
    }

    /// <summary>
    /// The order matters: files go to the cache first so that stages can load without a download,
    /// and the driver is initialised with the ad before it is asked to display it. A null record
    /// means the click carries no attribution.
    /// </summary>
    static Show Run(XPromoHost host, XPromoCreative creative, XPromoCampaign campaign, CrossPromoAttributionInfo record = null)
    {
        foreach (var stage in creative.stages) host.PutOnDisk(stage.url);
        var ad = new XPromoAd(creative, new List<XPromoCampaign> { campaign });
        var show = new Show { Driver = new DisplayDriverManager() };
        show.Driver.InitializeCrossPromo(ad, _ => show.Outcomes.Add("load failed"));
        var info = new XPromoAdInfo(ad, "loc", "unique", false, 0f, 1f, null, null, 0);
        show.Driver.DisplayCrossPromo(info, record, () => show.Outcomes.Add("failed"), () => show.Outcomes.Add("finished"), () => show.Outcomes.Add("clicked"));
        return show;
    }

    /// <summary>
    /// The cast throws for an image or video state, so this suits HTML stages only. The view is
    /// null once its stage has been left.
    /// </summary>
    static WebView PageOf(XPromoState state) => ((XPromoHTMLState)state).StageWebView;

    /// <summary>
    /// Builds a message as the page would send it. Passing another scheme lets a test check that a
    /// known path is refused when it comes the wrong way.
    /// </summary>
    static void Post(WebView view, string path, string scheme = WebView.MessageScheme) => view.PostMessage(scheme + "://" + path);

    /// <summary>
    /// Reads each touch report as a pair of stage and partition. Stages are numbered from 1 and
    /// partitions from 0, so the first report of an ad is (1, 0).
    /// </summary>
    static List<(int stage, int partition)> Touches(XPromoHost host) => host.Named("ad_touches")
        .Select(s => (int.Parse(Hoplark.Tests.Ads.AdsHost.Value(s, "app_ad_stage_index")), int.Parse(Hoplark.Tests.Ads.AdsHost.Value(s, "app_ad_partition_index")))).ToList();

    [Fact]
    public void Skip_goes_to_the_next_html_stage_and_close_finishes_the_ad()
    {
        using var host = Start();
        var show = Run(host, Creative("k", "int", Stage("https://cdn.example/1.html", skip: 5000), Stage("https://cdn.example/2.html")), Campaign("c", "k", "testing"));
        var first = show.Machine.CurrentState;
        host.Loop.Step(3);
        Post(PageOf(first), "skip_ad");
        var second = show.Machine.CurrentState;
        Assert.NotSame(first, second);
        // Leaving a stage drops its web view, so messages must go to the page of the new state.
        Assert.Null(PageOf(first));
        host.Loop.Step(3);
        Post(PageOf(second), "close_ad");

        Assert.Equal(new[] { "finished" }, show.Outcomes);
        // One report is sent per stage: the skip sends the first and the close sends the second.
        Assert.Equal(new[] { (1, 0), (2, 0) }, Touches(host));
    }

    [Fact]
    public void Unknown_page_messages_are_ignored()
    {
        using var host = Start();
        var show = Run(host, Creative("k", "int", Stage("https://cdn.example/1.html")), Campaign("c", "k", "testing"));
        var view = PageOf(show.Machine.CurrentState);
        host.Loop.Step(3);
        // The four messages cover an unknown path under the right scheme, a known path under two
        // wrong schemes, and text that has no scheme.
        Post(view, "navigate?to=https://evil.example");
        Post(view, "close_ad", "javascript");
        Post(view, "close_ad", WebView.MraidScheme);
        view.PostMessage("not a message");
        Assert.Empty(show.Outcomes);
        Assert.Empty(Engine.Net.UrlOpener.Opened);
    }

    [Fact]
    public void A_close_timer_reaches_the_page_as_its_script_lines_and_no_skip_lines()
    {
        using var host = Start();
        var show = Run(host, Creative("k", "int", Stage("https://cdn.example/1.html", close: 5000)), Campaign("c", "k", "testing"));
        var view = PageOf(show.Machine.CurrentState);
        host.Loop.Step(4);
        var lines = view.EvaluatedScripts;
        // The 5000 ms timer reaches the page as 5 whole seconds. IndexOf gives -1 when the line is
        // missing, so the check below must pass before the position is used.
        int at = lines.ToList().IndexOf("setTimeInitial(5);");
        Assert.True(at >= 0);
        Assert.Equal(new[] { "setTimeInitial(5);", "setCloseTimeRemaining(5);", "startCloseTimer();", "initCloseTimer();", "initInfoButton();" },
            lines.Skip(at).Take(5));
        // The stage has no skip timer, so no script line may mention one.
        Assert.DoesNotContain(lines, l => l.Contains("Skip", StringComparison.Ordinal));
        Assert.Equal(2, view.AddedScripts.Count);
        Assert.Contains("window.mraidbridge", view.AddedScripts[0]);   // the shipped bridge script
        Assert.Contains("initCloseTimer", view.AddedScripts[1]);       // the shipped control script
        Assert.Single(host.Named("xpromo_stage_loaded"));
        Assert.True(view.HostPaused);
    }

    [Fact]
    public void A_click_stops_the_page_timers_opens_the_store_and_its_closing_restarts_them()
    {
        using var host = Start();
        // The store link arrives during the attribution call itself, so the store view can be
        // checked straight after the message is posted.
        var sdk = host.AttributeClicks(storeLinkDuringCall: true);
        var record = new CrossPromoAttributionInfo("app", "camp");
        var show = Run(host, Creative("k", "int", Stage("https://cdn.example/1.html")), Campaign("c", "k", "testing", clickUrl: "https://click.example/x"), record);
        var state = show.Machine.CurrentState;
        var view = PageOf(state);
        host.Loop.Step(3);
        Post(view, "cta_clicked");

        Assert.Equal(new[] { "clicked" }, show.Outcomes);
        Assert.Contains("stopTimer();", view.EvaluatedScripts);
        Assert.Equal(Vendors.Attribution.AttributionSdk.STORE_LINK_BASE + "app?c=camp", state.StoreWebView.Url);
        Assert.Equal("camp", Assert.Single(sdk.Clicks).Campaign);
        Assert.Equal(1, show.Machine.StatePreliminaryIndex);

        // Closing the store view is what resumes the page: the close timer starts again and the
        // video plays, with no second click reported.
        state.StoreWebView.RequestClose();
        Assert.Null(state.StoreWebView);
        Assert.Equal("startCloseTimer();", view.EvaluatedScripts[^1]);
        Assert.Equal("document.getElementById('vid')?.play();", view.AddedScripts[^1]);
        Assert.Equal(new[] { "clicked" }, show.Outcomes);
    }

    [Theory]
    [InlineData("file:///etc/passwd", false)]     // a refused link, no attribution
    [InlineData("https://click.example/x", true)] // attribution answers without a link
    public void A_click_that_opens_no_store_view_restarts_the_page_timers(string clickUrl, bool attributed)
    {
        using var host = Start();
        CrossPromoAttributionInfo record = null;
        if (attributed)
        {
            host.AttributeClicks(storeLinkDuringCall: false);
            record = new CrossPromoAttributionInfo("app", "camp");
        }
        var show = Run(host, Creative("k", "int", Stage("https://cdn.example/1.html", close: 3000, skip: 2000)), Campaign("c", "k", "testing", clickUrl: clickUrl), record);
        var state = show.Machine.CurrentState;
        var view = PageOf(state);
        host.Loop.Step(3);
        Post(view, "cta_clicked");

        Assert.Null(state.StoreWebView);
        Assert.False(state.IsUrlOpened);
        Assert.Equal(new[] { "clicked" }, show.Outcomes);
        var scripts = view.EvaluatedScripts.ToList();
        // The last stop is used because the timers were also started when the stage loaded. Only
        // starts after the click's stop prove a restart, and the skip timer must come before the
        // close timer.
        int stopped = scripts.LastIndexOf("stopTimer();");
        Assert.True(stopped >= 0);
        Assert.Equal(new[] { "startSkipTimer();", "startCloseTimer();" }, scripts.Skip(stopped).Where(l => l.StartsWith("start", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_privacy_link_the_device_cannot_open_restarts_the_page_timers()
    {
        using var host = Start();
        // The setting is changed on the live settings object before the ad runs, so the info
        // button has a policy link to open.
        GameSettingsReaderXPromo().privacyURL = "https://privacy.example/policy";
        var show = Run(host, Creative("k", "int", Stage("https://cdn.example/1.html", close: 3000, skip: 2000)), Campaign("c", "k", "testing"));
        var state = show.Machine.CurrentState;
        var view = PageOf(state);
        host.Loop.Step(3);
        bool recordOnly = Engine.Net.UrlOpener.RecordOnly;
        // The host makes the opener record links without opening them. Turning that off and naming
        // a program that does not exist forces a real failure to open.
        Engine.Net.UrlOpener.RecordOnly = false;
        Engine.Net.UrlOpener.ProgramOverride = "/nonexistent/opener";
        try { Post(view, "open_info"); }
        finally
        {
            // These are static settings, so they are put back even if the post throws; otherwise
            // later tests would inherit the broken opener.
            Engine.Net.UrlOpener.ProgramOverride = null;
            Engine.Net.UrlOpener.RecordOnly = recordOnly;
        }

        Assert.False(state.IsUrlOpened);
        var scripts = view.EvaluatedScripts.ToList();
        int stopped = scripts.LastIndexOf("stopTimer();");
        Assert.True(stopped >= 0);
        Assert.Equal(new[] { "startSkipTimer();", "startCloseTimer();" }, scripts.Skip(stopped).Where(l => l.StartsWith("start", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Hands back the settings object in use, so a change to it is seen by the running ad code.
    /// </summary>
    static TLGameSettings.GameSettings.XPromoSettings GameSettingsReaderXPromo() => TLCore.Zozidovi.GameSettings.GetGameSettings().xPromoSettings;

    [Fact]
    public void An_image_stage_holds_the_time_scale_at_zero_and_its_close_button_shows_when_its_time_is_up()
    {
        using var host = Start();
        // 1999 ms is cut down to 1 whole second, which is the full time checked on the counter
        // below.
        var show = Run(host, Creative("k", "int", Stage("https://cdn.example/1.png", "png", close: 1999)), Campaign("c", "k", "testing"));
        var state = (XPromoImageState)show.Machine.CurrentState;
        Assert.Empty(show.Outcomes);
        host.Loop.Step();
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(1f, state.CloseCounter.m_fullTime);
        Assert.Null(state.SkipCounter);
        Assert.False(state.CloseCounter.m_buttonObject.ActiveSelf);

        // The time scale is still 0 here, so the counter has to run on unscaled time; 1.2 seconds
        // is enough to pass its 1 second.
        host.Loop.StepSeconds(1.2);
        Assert.True(state.CloseCounter.m_buttonObject.ActiveSelf);
        var close = state.CloseCounter.Button;
        close.Press();
        close.Press(); // a second press in the same frame changes nothing
        host.Loop.Step();

        Assert.Equal(new[] { "finished" }, show.Outcomes);
        Assert.Equal(1f, Time.Scale);
        // A count of 0 shows that the stage gave back its pause. One left over would keep the game
        // frozen after the ad.
        Assert.Equal(0, PauseTimeScale.PauseCount);
        Assert.Null(SceneObject.Find("XPromoStageOverlay"));
    }

    [Fact]
    public void The_audio_button_mutes_and_unmutes_the_looping_video()
    {
        using var host = Start();
        var show = Run(host, Creative("k", "rv", Stage("https://cdn.example/1.mp4", "mp4", duration: 30000)), Campaign("c", "k", "testing"));
        var state = (XPromoVideoState)show.Machine.CurrentState;
        // The clip is cut to 1 second while the stage lasts 30, so 2.5 seconds of stepping passes
        // the clip's end with the stage still showing.
        state.Player.LengthSeconds = 1f;
        host.Loop.StepSeconds(2.5);
        Assert.True(state.Player.IsPlaying);
        Assert.True(state.Player.LoopCount >= 1);

        var audio = state.Overlay.GetComponentInChildren<AdAudioController>();
        audio.ToggleAudio();
        Assert.True(state.Player.GetDirectAudioMute(0));
        audio.ToggleAudio();
        Assert.False(state.Player.GetDirectAudioMute(0));
    }

    [Fact]
    public void A_duration_ending_on_the_last_stage_finishes_the_ad()
    {
        using var host = Start();
        var show = Run(host, Creative("k", "rv", Stage("https://cdn.example/1.png", "jpg", duration: 2000)), Campaign("c", "k", "testing"));
        // Stepping 2.5 seconds passes the 2 second duration, and with no later stage to move to,
        // the ad ends without any press.
        host.Loop.StepSeconds(2.5);
        Assert.Equal(new[] { "finished" }, show.Outcomes);
    }

    [Fact]
    public void A_gif_stage_reports_a_load_failure_and_a_creative_of_only_gifs_fails_its_show()
    {
        using var host = Start();
        var show = Run(host, Creative("k", "int", Stage("https://cdn.example/1.gif", "gif")), Campaign("c", "k", "testing"));
        // The first outcome comes from the load callback and the second from the display callback.
        // No stage is left to show, so the ad fails and never finishes.
        Assert.Equal(new[] { "load failed", "failed" }, show.Outcomes);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(999, 0)]
    [InlineData(1999, 1)]
    [InlineData(5000, 5)]
    public void Stage_timers_are_whole_seconds(int ms, int seconds)
    {
        // The same value goes to all three timers. Division by 1000 drops the fraction, so 1999
        // gives 1 and 999 gives 0, and an unset timer of -1 also ends as 0.
        var state = new XPromoImageState("png", "u", ms, ms, ms, "", "c", "k", false, false);
        Assert.Equal((seconds, seconds, seconds), (state.SkipButtonTimer, state.CloseButtonTimer, state.Duration));
    }

    [Theory]
    [InlineData(0f, 959f, 0)]    // top-left pixel: cell 0
    [InlineData(539f, 480f, 29)] // right column, row 5 (y counts up from the bottom)
    [InlineData(100f, 0f, -1)]   // the bottom pixel row lies outside the grid
    public void Touches_are_counted_in_a_5_by_10_grid(float x, float y, int cell)
    {
        using var host = Start();
        var recorder = new SceneObject("r").AddComponent<TouchCounterRecorder>();
        recorder.StartHeatMap(false);
        // On a 540 by 960 screen a cell is 108 wide and 96 high. For (539, 480) the column is 4
        // and the row is (960 - 480) / 96 = 5, so the cell is 5 * 5 + 4 = 29. With y at 0 the row
        // would be 10, one past the last, and the touch is not counted.
        recorder.Record(x, y, 540, 960);
        var grid = Convert.FromBase64String(recorder.GetBase64());
        Assert.Equal(50, grid.Length);
        Assert.Equal(cell < 0 ? 0 : 1, grid.Sum(b => b));
        if (cell >= 0) Assert.Equal(1, grid[cell]);
        // Fifty bytes make 17 groups of three once padded, and each group becomes 4 characters,
        // giving 68.
        Assert.Equal(68, recorder.GetBase64().Length);
    }

    [Fact]
    public void After_a_return_from_the_background_the_heat_map_counts_only_the_new_touches_and_the_counters_ran_paused()
    {
        using var host = Start();
        var show = Run(host, Creative("k", "int", Stage("https://cdn.example/1.png", "png", close: 2000)), Campaign("c", "k", "testing"));
        var state = (XPromoImageState)show.Machine.CurrentState;
        // This touch falls in cell 0, at the top left, and is made before the pause so that the
        // later report can show it was cleared.
        state.TouchRecorder.Record(10f, 950f, 540, 960);
        TLCore.Events.CoreEvents.SendHighPriorityOnApplicationPauseEvent(true);
        // Three seconds is longer than the 2 second close timer, so a counter that kept running
        // would have shown its button by now.
        host.Loop.StepSeconds(3);
        Assert.False(state.CloseCounter.m_buttonObject.ActiveSelf); // stopped while paused
        TLCore.Events.CoreEvents.SendHighPriorityOnApplicationPauseEvent(false);
        state.TouchRecorder.Record(530f, 10f, 540, 960);
        // The timer needs its 2 seconds after the return, and the button must be showing before it
        // is pressed.
        host.Loop.StepSeconds(2.5);
        state.CloseCounter.Button.Press();

        var data = Convert.FromBase64String(Hoplark.Tests.Ads.AdsHost.Value(host.Named("ad_touches").Single(), "app_ad_data"));
        Assert.Equal(0, data[0]);
        // The touch at (530, 10) is in column 4 and row (960 - 10) / 96 = 9, which is cell 49, the
        // last of the grid.
        Assert.Equal(1, data[4 + 5 * 9]);
        Assert.Equal(new[] { "finished" }, show.Outcomes);
    }
}
