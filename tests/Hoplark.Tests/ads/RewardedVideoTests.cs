/*
 * Follows a rewarded request from ShowRewardAdAd to its one VideoResult, through the scripted SDK
 * show, the ad events and the blocker. A test queues load or show scripts on host.Sdk, makes the
 * request and then steps the host, because a show plays out and reports during those steps.
 * Requests that cannot be served may be answered inside the call itself. When no video is loaded,
 * the request waits in RewardVideos.Blocker until a video arrives or the blocker's time runs out.
 */
using TLAds.Ads;
using TLAds.UI;
using Vendors.Mediation;
using static TLAds.Ads.AdsManager;

namespace Hoplark.Tests.Ads;

public class RewardedVideoTests
{
    /// <summary>The host with the SDK started and a video loaded; the ad events write into <paramref name="order"/>.</summary>
    static AdsHost Loaded(List<string> order, Action<TLGameSettings.GameSettings.GameSettings> configure = null)
    {
        var host = AdsHost.Start(configure);
        // With a video already loaded, a request can go to its show at once instead of waiting for
        // a load.
        host.StepUntilLoaded();
        // The handlers are added after the load, so the list holds what the show raises and
        // nothing from start-up.
        AdEvents.RewardAdShown += p => order.Add("RewardAdShown " + p);
        AdEvents.AdShown += p => order.Add("AdShown " + p);
        AdEvents.AdStartedShow += () => order.Add("AdStartedShow");
        AdEvents.AdFailedShow += () => order.Add("AdFailedShow");
        return host;
    }

    /// <summary>
    /// "show fails" has no arm of its own and falls to the last one: a failure with code 7,
    /// expected to come back as Failed, where NO_INTERNET comes back as FailedNoInternet.
    /// </summary>
    static MediationShowScript Course(string course) => course switch
    {
        "full video" => MediationShowScript.WatchToEnd(),
        "early close" => MediationShowScript.CloseEarly(1f),
        "offline" => MediationShowScript.Fail(MediationError.NO_INTERNET, "No internet connection"),
        _ => MediationShowScript.Fail(7, "broken"),
    };

    [Fact]
    public void A_full_video_finishes_after_its_events()
    {
        var order = new List<string>();
        using var host = Loaded(order);
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());
        int adEventsAtShow = -1;
        host.Ads.ShowRewardAdAd("double_game_over", r =>
        {
            order.Add("result " + r);
            Assert.False(AdSystemBase.IsAdShowing); // cleared before the caller hears
        });
        // Read before the host takes a step, so it counts only what was sent inside the
        // ShowRewardAdAd call.
        adEventsAtShow = host.Interactions("ad_reward").Count;

        host.StepSeconds(4);

        Assert.Equal(1, adEventsAtShow); // SHOWN went out before the SDK was asked
        Assert.Equal(new[] { "shown", "rewarded" }, host.Interactions("ad_reward"));
        // The caller hears last, so what the events update, such as the start of the reward
        // cool-down, is already in place when the callback runs.
        Assert.Equal(new[] { "AdStartedShow", "RewardAdShown double_game_over", "AdShown double_game_over", "result Finished" }, order);
        var shown = host.Named("ad_reward").First();
        Assert.Equal("IronSource", AdsHost.Value(shown, "app_ad_context"));
        Assert.Equal("double_game_over", AdsHost.Value(shown, "app_ad_location"));
        Assert.NotNull(AdsHost.Value(shown, "app_ad_unique_id"));
    }

    [Theory]
    [InlineData("early close", VideoResult.Skipped, new[] { "shown", "skipped" })]
    [InlineData("offline", VideoResult.FailedNoInternet, new[] { "shown", "failed" })]
    [InlineData("show fails", VideoResult.Failed, new[] { "shown", "failed" })]
    public void A_video_that_does_not_finish_answers_why(string course, VideoResult expected, string[] interactions)
    {
        var order = new List<string>();
        // With the blocker disabled, the answer comes from the show alone; the offline case with a
        // blocker has its own test.
        using var host = Loaded(order, s => s.adSettings.rewardAdBlockerSettings.enabled = false);
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, Course(course));
        var results = new List<VideoResult>();

        host.Ads.ShowRewardAdAd("triple_game_over", results.Add);
        host.StepSeconds(4);

        Assert.Equal(new[] { expected }, results);
        Assert.Equal(interactions, host.Interactions("ad_reward"));
        Assert.False(AdSystemBase.IsAdShowing);
        // Comparing two booleans checks both directions: the skip must raise RewardAdShown, and
        // the two failures must not.
        Assert.Equal(expected == VideoResult.Skipped, order.Contains("RewardAdShown triple_game_over")); // a skip stamps the reward cool-down too
    }

    [Theory]
    [InlineData("full video", "success")]
    [InlineData("early close", "fail")]
    [InlineData("offline", "fail")]
    [InlineData("show fails", "fail")]
    public void The_game_s_rewarded_request_pays_a_finished_video_only_and_answers_once(string course, string called)
    {
        var order = new List<string>();
        using var host = Loaded(order, s => s.adSettings.rewardAdBlockerSettings.enabled = false);
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, Course(course));
        // Both callbacks write to one list, so comparing it with a single entry catches the wrong
        // callback as well as a second call.
        var calls = new List<string>();

        Tovrel.ShowRewardAd("double_game_over", () => calls.Add("success"), () => calls.Add("fail"));
        Assert.Empty(calls);                                   // held until the show ends
        host.StepSeconds(4);

        Assert.Equal(new[] { called }, calls);
        Assert.Equal("shown", host.Interactions("ad_reward").First());
    }

    [Fact]
    public void Offline_with_the_blocker_shown_removes_it_and_answers_no_internet()
    {
        var order = new List<string>();
        using var host = Loaded(order);
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.Fail(MediationError.NO_INTERNET, "No internet connection"));
        var results = new List<VideoResult>();

        host.Ads.ShowRewardAdAd("double_while_away", results.Add);
        // The blocker is up as soon as the request is made, even though a video is loaded, so a
        // failed show has to take it down again.
        Assert.NotNull(host.Ads.RewardVideos.Blocker);
        host.Step(3);

        Assert.Equal(new[] { VideoResult.FailedNoInternet }, results);
        Assert.Null(host.Ads.RewardVideos.Blocker);
    }

    [Fact]
    public void No_fill_without_a_blocker_is_answered_at_once()
    {
        using var host = AdsHost.Start(s => s.adPlacementProviderWaterfall = null);
        // With no provider there is no video to show, and with no prefab there is no blocker to
        // wait in. The request therefore has to be answered within the call, and the test never
        // steps the host.
        host.Interface.m_prefabRewardAdBlocker = null;
        var results = new List<VideoResult>();

        host.Ads.ShowRewardAdAd("qte_reward", results.Add);

        Assert.Equal(new[] { VideoResult.Failed }, results);
        Assert.Equal(new[] { "NO_FILL" }, host.Rejections(AdSystemBase.FORMAT_REWARDED));
        Assert.Single(host.Named("no_fill"));
    }

    [Fact]
    public void A_request_made_from_inside_the_result_callback_gets_its_own_answer()
    {
        var order = new List<string>();
        using var host = Loaded(order);
        // Scripts are used in the order they are queued: the first show closes early, the second
        // plays to the end.
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.CloseEarly(0.5f));
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());
        var results = new List<string>();
        // The inner request stores its callback while the outer one is still running. The finished
        // request must therefore be cleared before its caller is told; clearing it afterwards
        // would wipe the inner callback and "second" would never be answered.
        host.Ads.ShowRewardAdAd("upgrade", first =>
        {
            results.Add("first " + first);
            // A new video is not loaded yet: the inner request waits in the blocker until it is.
            host.Ads.ShowRewardAdAd("upgrade", second => results.Add("second " + second));
        });

        // Covers the first show, the loading of a new video, the blocker's retry and the second
        // show.
        host.StepSeconds(12);

        Assert.Equal(new[] { "first Skipped", "second Finished" }, results);
    }

    [Fact]
    public void A_request_while_a_video_shows_fails_at_once_and_leaves_the_showing_callers_answer_alone()
    {
        var order = new List<string>();
        using var host = Loaded(order);
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());
        var results = new List<string>();
        host.Ads.ShowRewardAdAd("double_game_over", r => results.Add("first " + r));
        // Brings the first video on screen, so the next two requests meet a show in progress.
        host.Step(2);
        Assert.True(AdSystemBase.IsAdShowing);

        host.Ads.ShowRewardAdAd("triple_game_over", r => results.Add("second " + r));
        bool interstitialAnswered = false;
        // The refused interstitial still runs its callback, so a game waiting on it can carry on.
        host.Ads.TryToShowInterstitial("before_money_earned", () => interstitialAnswered = true, false);
        host.StepSeconds(4);

        // "second" is listed first because it is refused within its own call, while the first
        // request ends only during the four seconds that follow.
        Assert.Equal(new[] { "second Failed", "first Finished" }, results);
        Assert.True(interstitialAnswered);
        Assert.Equal("AD_SHOWING_ALREADY", host.Rejections(AdSystemBase.FORMAT_FULLSCREEN).Last());
    }

    [Fact]
    public void A_request_replaced_while_it_waits_is_answered_before_the_new_one_takes_its_place()
    {
        using var host = AdsHost.Start(s => s.adPlacementProviderWaterfall = null);
        var results = new List<string>();
        host.Ads.ShowRewardAdAd("double_game_over", r => results.Add("first " + r));
        Assert.NotNull(host.Ads.RewardVideos.Blocker); // waiting for an ad that will not come

        // The first caller must be told before its callback is replaced, or its answer would be
        // lost.
        host.Ads.ShowRewardAdAd("triple_game_over", r => results.Add("second " + r));
        // No provider can supply a video, so the second request ends only when its blocker gives
        // up.
        host.StepSeconds(10);

        Assert.Equal(new[] { "first Failed", "second Failed" }, results);
    }

    [Fact]
    public void The_blocker_retries_until_a_video_loads_and_then_shows_it()
    {
        var order = new List<string>();
        using var host = AdsHost.Start(s =>
        {
            var b = s.adSettings.rewardAdBlockerSettings;
            b.enabled = true;
            // Far longer than the 2 s load retry, so the blocker is still trying, once a second,
            // when the video arrives.
            b.duration = 20_000;
            b.retryInterval = 1000;
            b.overtimeToKill = 2000;
        });
        host.Sdk.ScriptLoad(MediationAdUnits.REWARDED_VIDEO, MediationLoadScript.Fail()); // the first load fails; the retry after 2 s fills
        // One retry attempt means the first load has failed and its replacement is not in yet, so
        // the request below finds no video.
        Assert.True(host.Loop.StepUntil(() => host.Adapter?.RewardVideosProvider?.RetryAttempt == 1, 100));
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());
        var results = new List<VideoResult>();

        host.Ads.ShowRewardAdAd("qte_reward", results.Add);
        // Kept in a local because the Blocker property may already be null when IsDestroyed is
        // read at the end.
        var blocker = host.Ads.RewardVideos.Blocker;
        Assert.NotNull(blocker);
        host.StepSeconds(8);

        Assert.Equal(new[] { VideoResult.Finished }, results);
        Assert.True(blocker.IsDestroyed);
    }

    [Fact]
    public void A_video_that_loads_after_the_blocker_gave_up_ends_the_request_once()
    {
        using var host = AdsHost.Start(s =>
        {
            var b = s.adSettings.rewardAdBlockerSettings;
            b.enabled = true;
            b.duration = 1000;
            b.retryInterval = 500;
            // The wait is over at 1 s, but the overtime would run until 6 s. That leaves a gap in
            // which the load retried after about 2 s can arrive.
            b.overtimeToKill = 5000;
        });
        host.Sdk.ScriptLoad(MediationAdUnits.REWARDED_VIDEO, MediationLoadScript.Fail());
        Assert.True(host.Loop.StepUntil(() => host.Adapter?.RewardVideosProvider?.RetryAttempt == 1, 100));
        var results = new List<VideoResult>();
        host.Ads.ShowRewardAdAd("qte_reward", results.Add);
        var blocker = host.Ads.RewardVideos.Blocker;
        // Past the 1 s duration but ahead of the retried load, so the blocker is pending its
        // finish and still alive.
        host.StepSeconds(1.2);
        Assert.True(blocker.m_pendingFinish);

        host.StepSeconds(2); // the retried load arrives: the blocker is finished by it

        // The late video ends the request early, yet the answer is Failed: once the finish is
        // pending, the video is not shown for this request.
        Assert.Equal(new[] { VideoResult.Failed }, results);
        Assert.True(blocker.IsDestroyed);
        // Carries on to about 9 s, beyond the 6 s at which the overtime would have ended, to catch
        // a second answer from that timer.
        host.StepSeconds(6);
        Assert.Single(results);
    }
}
