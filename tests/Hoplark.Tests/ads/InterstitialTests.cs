/*
 * Checks an interstitial request from the placement rules to the caller's answer. A refused
 * request is answered at once, a shown one when its ad has closed or failed, and one without fill
 * when a clear pop-up closes, or at once if no such pop-up can open. The tests script how the
 * simulated SDK loads and shows, make the request, step the loop, and read the answers,
 * rejections, pop-ups and load counts. Several set the time scale to 0 to show that the waits run
 * on real time. The consecutive ad and the splash interstitial, which follow rules of their own,
 * come last.
 */
using TLAds.Ads;
using TLAds.UI;
using TLCore;
using TLCore.Events;
using TLCore.Stats;
using TLGameCore.Events;
using Vendors.Mediation;

namespace Hoplark.Tests.Ads;

public class InterstitialTests
{
    /// <summary>
    /// Brings a host to the point where a request finds an ad loaded and is not refused for the
    /// start delay. The settings change goes in with the start, and the caller disposes the host.
    /// </summary>
    static AdsHost Ready(Action<TLGameSettings.GameSettings.GameSettings> configure = null)
    {
        var host = AdsHost.Start(configure);
        host.StepUntilLoaded();
        host.PassStartDelays();
        return host;
    }

    [Fact]
    public void The_facade_reads_the_showing_flag_without_a_manager_and_a_destroyed_manager_counts_as_missing()
    {
        using var host = Ready();
        // Only a few steps pass in this test, so the ad is still up when its manager is destroyed,
        // and the flag stays true to the end.
        host.Ads.TryToShowInterstitial("before_money_earned", null, false);
        host.Step(2);
        Assert.True(Zozidovi.Ads.IsAdShowing());
        Assert.True(new Zozidovi.AdsAccess().IsAdShowing());   // the flag needs no manager

        Engine.SceneObject.Destroy(host.Ads.SceneObject);
        host.Step();
        Assert.False(Zozidovi.Ads.HasAdsManager);
        Assert.Null(Zozidovi.Ads.GetAdsManager());
        Assert.True(Zozidovi.Ads.IsAdShowing());
        Assert.False(Zozidovi.Ads.CanShowRewardAd("double_game_over"));
        Assert.False(Zozidovi.Ads.CanShowInterstitialAd("before_money_earned"));
        bool answered = false;
        // Without a manager the facade drops the request and its callback, so a caller that waits
        // for the answer to go on has to check for a manager first.
        Zozidovi.Ads.ShowRewardAd("double_game_over", _ => answered = true);
        Zozidovi.Ads.ShowInterstitialAd("before_money_earned", () => answered = true);
        Zozidovi.Ads.SetBannerAdsEnabled(true);
        host.Step(5);
        Assert.False(answered);
    }

    [Fact]
    public void A_shown_interstitial_counts_stamps_the_rules_and_answers_after_it_closes()
    {
        using var host = Ready();
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        // One list takes both events and the answer, so their order relative to each other is
        // checked, not just that each came.
        var order = new List<string>();
        AdEvents.InterstitialAdShown += p => order.Add("InterstitialAdShown " + p);
        AdEvents.AdShown += p => order.Add("AdShown " + p);

        host.Ads.TryToShowInterstitial("before_money_earned", () => order.Add("finished"), false);
        host.Step(2);
        Assert.True(AdSystemBase.IsAdShowing);
        bool clearPopUpUnderTheAd = false;
        // Steps one frame at a time, because a pop-up that opened and closed again under the ad
        // would be missed by a check at the end. The 600 frames bound the loop if the ad does not
        // close.
        for (int frame = 0; frame < 600 && AdSystemBase.IsAdShowing; frame++)
        {
            host.Step(1);
            clearPopUpUnderTheAd |= AdSystemBase.IsAdShowing && ClearInterstitialPopUp.Current != null;
        }
        // Gives the answer time to arrive after the close, and a clear pop-up left waiting time to
        // appear.
        host.StepSeconds(0.5);

        Assert.False(clearPopUpUnderTheAd, "the clear pop-up opened while the ad showed");
        Assert.Equal(new[] { "InterstitialAdShown before_money_earned", "AdShown before_money_earned", "finished" }, order);
        Assert.Equal(new[] { "shown", "closed" }, host.Interactions("ad_interstitial"));
        Assert.Equal(1, Zozidovi.Core.GetInt(UseStatsManager.INTERSTITIALS_WATCHED, 0));
        Assert.Null(ClearInterstitialPopUp.Current);
        Assert.False(host.Ads.CanShowInterstitial("before_money_earned", false)); // its cool-downs hold now
    }

    [Fact]
    public void The_chest_placement_goes_on_only_after_its_interstitial_has_closed()
    {
        using var host = Ready();
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        bool goesOn = false;

        GameAdRequests.ShowInterstitial("after_chest_collected", () => goesOn = true);
        host.Step(3);
        Assert.True(host.Sdk.IsShowing);
        // The chest flow continues in this callback, so it must not run while the ad still covers
        // the game.
        Assert.False(goesOn);
        host.StepSeconds(3);

        Assert.True(goesOn);
        Assert.False(host.Sdk.IsShowing);
    }

    [Fact]
    public void A_second_clear_pop_up_closes_the_first_whose_callback_runs_when_its_closing_ends()
    {
        using var host = AdsHost.Bare();
        var closed = new List<string>();
        var first = TLCore.UI.PopUpBase.ShowPopup<ClearInterstitialPopUp>(ClearInterstitialPopUp.TEMPLATE_PATH, () => closed.Add("first"));
        Assert.Same(first, ClearInterstitialPopUp.Current);

        // Current moves to the new pop-up at once, while the first lives on through its outro.
        // Code that reads Current in that time gets the second.
        var second = TLCore.UI.PopUpBase.ShowPopup<ClearInterstitialPopUp>(ClearInterstitialPopUp.TEMPLATE_PATH, () => closed.Add("second"));
        Assert.Same(second, ClearInterstitialPopUp.Current);
        Assert.Empty(closed); // the first plays its outro
        host.StepSeconds(0.5);

        Assert.Equal(new[] { "first" }, closed);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Interstitials_watched_is_saved_across_launches()
    {
        using var host = Ready();
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        host.Ads.TryToShowInterstitial("earning_collect", null, true);
        host.StepSeconds(3);
        Zozidovi.Core.SaveBucketData();

        // A new manager that reads the store again shows that the count was written by
        // SaveBucketData and not merely held in memory.
        var reread = new TLCore.SaveData.SaveDataManager();
        reread.Initialise(null);
        Assert.Equal(1, reread.GetInt(UseStatsManager.INTERSTITIALS_WATCHED, null, 0));
    }

    [Fact]
    public void No_fill_with_a_callback_shows_the_clear_pop_up_after_half_a_second_of_real_time_and_closing_it_answers()
    {
        using var host = AdsHost.Start();
        // The script must be queued before the first steps, since those start the load it is meant
        // for.
        host.Sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail());
        host.Step(3); // the first load fails; its retry waits 2 s
        host.PassStartDelays();
        int loadsBefore = host.Sdk.InterstitialLoadRequests;
        int answers = 0;
        host.Loop.Time.Scale = 0f; // the earnings pop-up holds the time scale at 0

        // The rejection and the no_fill event are recorded before the call returns; only the
        // answer is put off until the pop-up has closed.
        host.Ads.TryToShowInterstitial("earning_collect", () => answers++, false);
        Assert.Equal(new[] { "NO_FILL" }, host.Rejections(AdSystemBase.FORMAT_FULLSCREEN));
        Assert.Single(host.Named("no_fill"));
        // 0.45 s is just short of the half second and the next 0.1 s makes 0.55 s, so the pop-up
        // must open between the two checks. Time scale 0 would hold a wait on game time forever.
        host.StepSeconds(0.45);
        Assert.Null(ClearInterstitialPopUp.Current);
        host.StepSeconds(0.1);
        var popup = ClearInterstitialPopUp.Current;
        Assert.NotNull(popup);
        Assert.Equal(0, answers);

        // Pressing close only starts the closing; the answer and the destruction follow within the
        // half second stepped next.
        popup.OnClosePressed();
        host.StepSeconds(0.5);

        Assert.Equal(1, answers);
        Assert.True(popup.IsDestroyed);
        Assert.True(host.Sdk.InterstitialLoadRequests > loadsBefore); // the provider was asked to clear and load again
    }

    [Fact]
    public void A_request_made_while_the_previous_clear_pop_up_closes_is_answered_by_its_own_pop_up()
    {
        using var host = AdsHost.Start();
        host.Sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail());
        host.Step(3);
        host.PassStartDelays();
        host.Loop.Time.Scale = 0f; // the earnings pop-up holds the time scale at 0
        var answers = new List<string>();
        host.Ads.TryToShowInterstitial("earning_collect", () => answers.Add("first"), false);
        host.StepSeconds(0.6);
        var first = ClearInterstitialPopUp.Current;
        first.OnClosePressed();
        host.Step(); // its outro plays

        // A new request takes the place of the one still waiting, so the replaced caller is
        // answered here and now. Otherwise the closing of the old pop-up would have to answer one
        // of two callers.
        host.Ads.TryToShowInterstitial("earning_collect", () => answers.Add("second"), false);
        Assert.Equal(new[] { "first" }, answers); // the replaced request is answered
        host.StepSeconds(0.3);
        Assert.True(first.IsDestroyed);
        Assert.Equal(new[] { "first" }, answers); // the old pop-up's end answers nothing
        // Makes 0.6 s since the second request, past the half second at which its own clear pop-up
        // would have opened.
        host.StepSeconds(0.3);
        // The first pop-up's closing loaded an ad, which the second request shows: no clear pop-up opens
        // under it, and its close answers the second request.
        Assert.True(host.Sdk.IsShowing);
        Assert.Null(ClearInterstitialPopUp.Current);
        Assert.Equal(new[] { "first" }, answers);

        // The close is asked for once the simulated countdown has run out, which leaves the second
        // caller unanswered until this point.
        host.StepSeconds(host.Sdk.InterstitialCountdownSeconds + 0.1);
        host.Sdk.CloseShowingAd();
        host.StepSeconds(0.3);
        Assert.Equal(new[] { "first", "second" }, answers);
        Assert.Null(ClearInterstitialPopUp.Current);
    }

    [Fact]
    public void An_interstitial_started_from_the_clear_pop_ups_callback_keeps_its_impression_record_and_loads_once_at_its_close()
    {
        using var host = AdsHost.Start(s => s.adSettings.interstitialGlobalCoolDown = 0);
        host.Sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail());
        host.Step(3); // the first load fails; its retry comes 2 s later
        host.PassStartDelays();
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        // The outer request finds no ad, so its callback waits for the clear pop-up. Closing that
        // pop-up both tells the provider to clear and runs this callback, which shows the ad
        // loaded in the meantime.
        host.Ads.TryToShowInterstitial("after_chest_collected",
            () => host.Ads.TryToShowInterstitial("before_money_earned", null, false), false); // as the chest flow does
        Assert.Equal(new[] { "NO_FILL" }, host.Rejections(AdSystemBase.FORMAT_FULLSCREEN));
        host.StepSeconds(3);
        Assert.True(host.Adapter.IsInterstitialReady()); // the retry filled while the pop-up waited
        int loads = host.Sdk.InterstitialLoadRequests;

        ClearInterstitialPopUp.Current.OnClosePressed();
        host.StepSeconds(0.3);
        Assert.True(host.Sdk.IsShowing);
        Assert.Equal("before_money_earned", host.Sdk.ShowingPlacement);
        Assert.Equal(loads, host.Sdk.InterstitialLoadRequests); // nothing loads while it shows
        host.StepSeconds(3);

        Assert.False(host.Sdk.IsShowing);
        // Exactly one load: the clear made by the pop-up must not add its own to the one that
        // follows the ad's close.
        Assert.Equal(loads + 1, host.Sdk.InterstitialLoadRequests);
        var ids = host.Named("ad_interstitial").Select(e => (AdsHost.Value(e, "app_ad_type"), AdsHost.Value(e, "app_ad_unique_id"))).ToList();
        Assert.Equal(new[] { "shown", "closed" }, ids.Select(i => i.Item1));
        Assert.NotNull(ids[0].Item2);
        // The same id on both events shows that the clear did not replace the record of the ad
        // being shown.
        Assert.Equal(ids[0].Item2, ids[1].Item2);
    }

    [Fact]
    public void No_fill_without_a_clear_pop_up_answers_at_once()
    {
        using var host = AdsHost.Start(s => s.adPlacementProviderWaterfall = null);
        // With no pop-up to open, nothing could give the answer later, so the request has to
        // answer before it returns. No time is stepped before the check.
        host.Interface.m_prefabInterstitialClear = null;
        host.PassStartDelays();
        int answers = 0;

        host.Ads.TryToShowInterstitial("earning_collect", () => answers++, false);

        Assert.Equal(1, answers);
        Assert.Equal(new[] { "NO_FILL" }, host.Rejections(AdSystemBase.FORMAT_FULLSCREEN));
    }

    [Fact]
    public void An_ad_that_closes_within_half_a_second_stops_the_clear_pop_up()
    {
        using var host = Ready(s => s.adSettings.interstitialGlobalCoolDown = 0);
        // A countdown of 0.2 s lets the ad end before the half second after which a clear pop-up
        // opens. The wait must be stopped at the close, or a pop-up would appear after the caller
        // was already answered.
        host.Sdk.InterstitialCountdownSeconds = 0.2f;
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        int answers = 0;

        host.Ads.TryToShowInterstitial("after_chest_collected", () => answers++, false);
        host.StepSeconds(2);

        Assert.Equal(1, answers);
        Assert.Null(ClearInterstitialPopUp.Current);
        // Searches the scenes as well, since Current alone would not show a pop-up that is alive
        // but no longer the current one. Destroyed ones are left out.
        Assert.DoesNotContain(host.Loop.Scenes.FindAllOfType<ClearInterstitialPopUp>(), p => !p.IsDestroyed);
    }

    [Theory]
    [InlineData("ads disabled", "AD_SHOWING_ALREADY")] // the showing cause replaces every other
    [InlineData("start delay", "START_DELAY")]
    [InlineData("unknown", "LOCATION_NOT_FOUND")]
    public void A_refused_request_is_answered_at_once_with_its_cause(string situation, string cause)
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        if (situation != "start delay") host.PassStartDelays();
        if (situation == "ads disabled")
        {
            // Two causes hold at once here: ads are switched off, yet a rewarded video still
            // shows. The rejection names only the showing ad.
            host.Ads.SetAdsEnabled(false);
            host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());
            host.Ads.ShowRewardAdAd("double_game_over", _ => { });
            host.Step(2);
            Assert.True(AdSystemBase.IsAdShowing);
        }
        int answers = 0;

        host.Ads.TryToShowInterstitial(situation == "unknown" ? "nowhere" : "before_money_earned", () => answers++, false);

        Assert.Equal(1, answers);
        // Single also checks that one refusal is recorded once, not once for each rule that fails.
        Assert.Equal(cause, host.Rejections(AdSystemBase.FORMAT_FULLSCREEN).Single());
    }

    [Fact]
    public void A_request_refused_while_an_interstitial_shows_leaves_the_showing_callers_answer()
    {
        using var host = Ready();
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        var answers = new List<string>();
        host.Ads.TryToShowInterstitial("before_money_earned", () => answers.Add("first"), false);
        host.Step(2);

        // The refused request runs its own callback at once and must not overwrite the one kept
        // for the ad on screen, or the first caller would lose its answer.
        host.Ads.TryToShowInterstitial("after_chest_collected", () => answers.Add("second"), false);
        Assert.Equal(new[] { "second" }, answers);
        host.StepSeconds(3);

        Assert.Equal(new[] { "second", "first" }, answers);
    }

    [Fact]
    public void The_showing_flag_is_clear_inside_the_callback_so_the_caller_can_ask_again()
    {
        using var host = Ready(s => s.adSettings.interstitialGlobalCoolDown = 0);
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.Fail(5, "broken"));
        var inner = new List<string>();
        host.Ads.TryToShowInterstitial("before_money_earned", () =>
        {
            inner.Add("showing " + AdSystemBase.IsAdShowing);
            // A request made while the flag was still set would be refused, so the finished reward
            // proves the flag was cleared before the callback ran.
            host.Ads.ShowRewardAdAd("double_game_over", r => inner.Add("reward " + r));
        }, false);
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());

        host.StepSeconds(5);

        Assert.Equal(new[] { "showing False", "reward Finished" }, inner);
    }

    [Theory]
    [InlineData(0, "LOCATION_COOLDOWN")] // measured from the first ad's close: refused
    [InlineData(-1, "NO_FILL")]          // passes the rules; the adapter has no second ad loaded at that moment
    public void A_consecutive_ad_is_asked_for_right_after_the_first_with_the_same_callback(long cooldown, string secondCause)
    {
        // A probability of 1 takes chance out of the location rule, so only the cool-down decides
        // what happens to the second request.
        using var host = Ready(s =>
        {
            s.adSettings.enableDoubleIntSystem = true;
            var l = s.adSettings.interstitialLocationSettings.First(x => x.location == "before_money_earned");
            l.probability = 1f;
            l.cooldown = cooldown;
        });
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        int called = 0;

        host.Ads.TryToShowInterstitial("before_money_earned", () => called++, false);
        // The flag is set as soon as the first request is accepted and is cleared again by the
        // time the second one has been refused or found no ad.
        Assert.True(host.Ads.Interstitials.ShowConsecutiveAd);
        host.StepSeconds(6);

        Assert.Equal(secondCause, host.Rejections(AdSystemBase.FORMAT_FULLSCREEN).Single());
        Assert.False(host.Ads.Interstitials.ShowConsecutiveAd);
        if (secondCause == "NO_FILL")
        {
            // The second request waits for its own clear pop-up, not for the first one's closing.
            Assert.Equal(0, called);
            ClearInterstitialPopUp.Current.OnClosePressed();
            host.StepSeconds(0.5);
        }
        // The callback is handed on to the second request and not run between the two, so the
        // caller gets one answer for the pair.
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Boot 1 lies before the first allowed boot. Boots 3 and 5 are late enough but odd, while 4
    /// and 6 are even and show. The step of 2 therefore goes by the boot count itself, not by the
    /// distance from boot 3.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_splash_interstitial_shows_by_boot_count(int boots, bool attempted)
    {
        using var host = AdsHost.Start(); // built-in: from boot 3, every 2nd boot
        Zozidovi.Core.SetInt(UseStatsManager.STATS_BOOT_COUNT, boots);
        CoreEvents.SendOnSplashScreenCompleted(true); // before the first interstitial is ready

        host.StepSeconds(1); // the ready notice tries again

        Assert.Equal(attempted, host.Ads.Interstitials.IsSplashAdShowAttempted);
        Assert.Equal(attempted, host.Sdk.IsShowing && host.Sdk.ShowingPlacement == "splash_interstitial");
    }

    [Fact]
    public void No_splash_interstitial_once_a_game_stage_has_started()
    {
        using var host = AdsHost.Start();
        // Boot 4 would show the splash interstitial, so only the started game stage can hold it
        // back.
        Zozidovi.Core.SetInt(UseStatsManager.STATS_BOOT_COUNT, 4);
        host.Sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail());
        host.Step(3);
        CoreEvents.SendOnSplashScreenCompleted(true); // nothing ready yet
        GameCoreEvents.SendGameStageStartedEvent();

        host.StepSeconds(3); // the retried load reports ready now

        // Without this check the test would also pass if no ad had loaded. The first load fails
        // and its retry comes 2 s later, within the 3 s stepped.
        Assert.True(host.Adapter.IsInterstitialReady());
        Assert.False(host.Ads.Interstitials.IsSplashAdShowAttempted);
    }
}
