/*
 * Tests the rating prompt from the decision to offer it through to the store page, the feedback
 * mail or the native review. Boot writes settings and save data, wires a manager to them and
 * forces an online state; a test then calls TryShowRatingPopUp and steps the loop by hand, because
 * button delays, star fills and closing take loop time. Results are read from the live pop-ups,
 * the addresses recorded in the world's Opened list, the fake review store and the saved flag.
 * Most pop-up tests begin with Open, which boots with the defaults.
 */
using Engine;
using Engine.Net;
using Hoplark.Tests.Foundation;
using TLCore;
using TLCore.SaveData;
using TLCore.Stats;
using TLCore.UI;
using TLGameSettings.GameSettings;
using TLRating.Interface;
using TLRating.Rating;
using TLRating.UI;
using Vendors.StoreReview;

namespace Hoplark.Tests.Consent;

public class RatingTests : IDisposable
{
    const string STORE = "https://play.example/store/hoplark";

    readonly TestHost m_host = TestHost.Start();
    ConsentWorld m_world;
    RatingsManager m_manager;

    public void Dispose()
    {
        // Clears the network state forced by Boot or by the offline test, so that it does not
        // outlast the test.
        Network.OverrideForThisFlow = null;
        m_world?.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// The defaults describe a player who has just become due: 2 plays against showAfterXGames = 2,
    /// never updated and never asked. The prompt is not tried here, so each test picks the moment
    /// itself.
    /// </summary>
    void Boot(bool enabled = true, bool native = false, int plays = 2, bool updated = false, bool shownBefore = false, bool withTemplate = true,
        string storeLink = STORE)
    {
        // With a threshold of 4, ratings 1 to 3 lead to feedback and 4 or 5 to the store. The two
        // store links differ, so opening the wrong platform's page would show in the Opened list.
        var settings = new GameSettings
        {
            ratingsSettings = new RatingsSettings { enabled = enabled, native = native, ratingReviewThreshold = 4, showAfterXGames = 2 },
            links = new Links { appstoreAndroidURL = storeLink, appstoreIOSURL = "https://apps.example/hoplark" },
        };
        m_world = new ConsentWorld(m_host.Loop, settings);
        m_world.Save.SetInt(UseStatsManager.TOTAL_NUMBER_OF_PLAYS, null, plays);
        // A stored original version marks the installation as updated, which rules the prompt out
        // even after 9 plays.
        if (updated) m_world.Save.SetString(UseStatsManager.ORIGINAL_INSTALL_VERSION, null, "0.9");
        if (shownBefore) m_world.Save.SetBool(BucketRating.RATING_SHOWN, null, true);
        m_host.Loop.Templates.Register(RatePopUp.TEMPLATE_PATH, RatePopUp.BuildTemplate);
        var del = new SceneObject("Rating").AddComponent<RatingInterface>();
        // Nothing is registered under the second path, so the template cannot be found; this is
        // how the no-template case is produced.
        del.m_prefabRatingPopUp = new Template(withTemplate ? RatePopUp.TEMPLATE_PATH : "Prefabs/Popups/Missing");
        m_manager = new RatingsManager { m_delegate = del };
        Zozidovi.InitialiseRatingZozidovi(m_manager);
        Network.OverrideForThisFlow = Reachability.ViaLocalNetwork;
    }

    /// <summary>
    /// Destroyed pop-ups are filtered out, so an empty result means that closing has finished.
    /// </summary>
    static RatePopUp[] Shown() => SceneObject.FindAllOfType<RatePopUp>().Where(p => !p.IsDestroyed).ToArray();

    /// <summary>
    /// The pop-up must exist as soon as the call returns; the single step then lets the loop run on
    /// it before a test presses anything.
    /// </summary>
    RatePopUp Open()
    {
        Boot();
        Zozidovi.Rating.TryShowRatingPopUp();
        var popup = Assert.Single(Shown());
        m_host.Loop.Step();
        return popup;
    }

    static string L(string key) => ConsentWorld.L(key);

    [Theory]
    [InlineData(true, false, 2, false, false, true, "popup", true)]
    [InlineData(true, false, 1, false, false, true, "none", false)]     // one play short
    [InlineData(true, true, 2, false, false, true, "native", true)]
    [InlineData(true, false, 9, false, true, true, "none", true)]       // offered once per installation
    [InlineData(false, false, 9, false, false, true, "none", false)]
    [InlineData(true, false, 9, true, false, true, "none", false)]      // updated from an older version: never
    [InlineData(true, false, 2, false, false, false, "none", true)]     // no template: nothing shows, and it counts as offered
    public void The_prompt_is_offered_once_after_enough_plays_on_an_installation_never_updated(bool enabled, bool native, int plays, bool updated,
        bool shownBefore, bool withTemplate, string shows, bool savedShown)
    {
        // Tries twice with time to finish after each, so a prompt that came back would give a
        // count of 2 or a second native flow. With 1 play the flag stays unset, which leaves a
        // later offer possible.
        Boot(enabled, native, plays, updated, shownBefore, withTemplate);
        Zozidovi.Rating.TryShowRatingPopUp();
        m_host.Loop.Step(3);
        Zozidovi.Rating.TryShowRatingPopUp();
        m_host.Loop.Step(3);

        Assert.Equal(shows == "popup" ? 1 : 0, Shown().Length);
        Assert.Equal(shows == "native" ? 1 : 0, ReviewStore.FlowsRequested);
        Assert.Equal(shows == "native" ? 1 : 0, ReviewStore.FlowsLaunched.Count);
        Assert.Equal(savedShown, m_world.Save.GetBool(BucketRating.RATING_SHOWN, null, false));
    }

    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, ReviewErrorCode.NoError, 0)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, 0)]
    public void A_native_review_error_ends_the_flow_silently(ReviewErrorCode requestError, ReviewErrorCode launchError, int launched)
    {
        Boot(native: true);
        // A failed request never gets as far as launching, and a failed launch is not recorded, so
        // both cases expect 0 flows launched. Neither falls back to the rating pop-up.
        ReviewStore.FailNextRequest(requestError);
        ReviewStore.FailNextLaunch(launchError);
        Zozidovi.Rating.TryShowRatingPopUp();
        m_host.Loop.Step(5);
        Assert.Equal(launched, ReviewStore.FlowsLaunched.Count);
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_low_rating_waits_before_offering_feedback_and_a_good_one_within_the_wait_switches_at_once()
    {
        var popup = Open();
        Assert.Equal(string.Format(L("RatingWidget.Title"), L("Generic.GameName")), popup.m_title.Value);
        Assert.Equal(L("RatingWidget.PleaseRate"), popup.m_content.Value);
        Assert.False(popup.m_button.SceneObject.ActiveSelf);

        // 3 is under the threshold, so the feedback button appears only after a wait. It is still
        // hidden at 1.4 s, and the mail test finds it at 1.6 s.
        popup.OnStarPressed(3);
        Assert.Equal(L("RatingWidget.Low"), popup.m_content.Value);
        m_host.Loop.StepSeconds(1.4);
        Assert.False(popup.m_button.SceneObject.ActiveSelf);

        // 4 meets the threshold, so the button shows without any wait and later presses on the
        // stars no longer count.
        popup.OnStarPressed(4);
        Assert.Equal((L("RatingWidget.HighPrize"), L("RatingWidget.Rate")), (popup.m_content.Value, popup.m_buttonText.Value));
        Assert.True(popup.m_button.SceneObject.ActiveSelf);
        m_host.Loop.StepSeconds(2);
        Assert.Equal(L("RatingWidget.Rate"), popup.m_buttonText.Value);   // the pending feedback button was cancelled

        popup.OnStarPressed(1);                                            // locked: nothing changes
        m_host.Loop.StepSeconds(0.5);
        Assert.Equal(4, popup.Rating);
        Assert.Equal(new[] { true, true, true, true, false }, popup.m_stars.Select(s => s.GetComponent<RatingStarView>().IsFilled));
    }

    [Fact]
    public void Stars_fill_one_after_another_and_a_new_choice_stops_the_earlier_fill()
    {
        var popup = Open();
        // The first fill runs for only 0.05 s. A quarter of a second into the second fill three of
        // the five stars are lit, and half a second later all five are, which shows that they
        // light in turn and not together.
        popup.OnStarPressed(2);
        m_host.Loop.StepSeconds(0.05);
        popup.OnStarPressed(5);          // a good rating right after a low one
        m_host.Loop.StepSeconds(0.25);
        Assert.Equal(new[] { true, true, true, false, false }, popup.m_stars.Select(s => s.GetComponent<RatingStarView>().IsFilled));
        m_host.Loop.StepSeconds(0.5);
        Assert.All(popup.m_stars, s => Assert.True(s.GetComponent<RatingStarView>().IsFilled));

        var again = Open2();
        again.OnStarPressed(3);
        m_host.Loop.StepSeconds(0.02);
        // Choosing 1 only 0.02 s after 3 must drop the fills still pending; otherwise the second
        // and third stars would light during the next second.
        again.OnStarPressed(1);          // still before the lock: only the first star stays lit
        m_host.Loop.StepSeconds(1);
        Assert.Equal(new[] { true, false, false, false, false }, again.m_stars.Select(s => s.GetComponent<RatingStarView>().IsFilled));
    }

    /// <summary>
    /// Builds a pop-up straight from the template, because the manager offers only one per
    /// installation and the first test pop-up has used that up.
    /// </summary>
    RatePopUp Open2()
    {
        var obj = RatePopUp.BuildTemplate();
        var popup = PopUpBase.InitialisePopup<RatePopUp>(obj, null);
        m_host.Loop.Step();
        return popup;
    }

    [Fact]
    public void A_good_rating_opens_the_store_page_and_blocks_input_until_the_player_comes_back()
    {
        var popup = Open();
        popup.OnStarPressed(5);
        popup.OnConfirmPressed();
        Assert.Equal(new[] { STORE }, m_world.Opened);
        Assert.True(popup.m_lockInputLayer.ActiveSelf);
        // Ten steps without a pause leave the pop-up open, since it is the app being paused that
        // ends the wait, not the passing of time. The pause lifts the input lock and starts the
        // closing, which the 30 steps let finish.
        m_host.Loop.Step(10);
        Assert.Single(Shown());

        m_host.Loop.NotifyPause(true);
        Assert.False(popup.m_lockInputLayer.ActiveSelf);
        m_host.Loop.Step(30);
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_store_link_that_is_not_https_is_not_opened_and_leaves_the_pop_up_usable()
    {
        Boot(storeLink: "market://details?id=com.ambrisko.hoplark");
        Zozidovi.Rating.TryShowRatingPopUp();
        var popup = Assert.Single(Shown());
        m_host.Loop.Step();
        popup.OnStarPressed(5);
        popup.OnConfirmPressed();
        Assert.Empty(m_world.Opened);
        Assert.False(popup.m_lockInputLayer.ActiveSelf);
        // No page was opened, so this pause must not count as a trip to the store: the pop-up
        // outlives the same 30 steps that close it after a real one.
        m_host.Loop.NotifyPause(true);
        m_host.Loop.Step(30);
        Assert.Single(Shown());
    }

    [Fact]
    public void A_low_rating_sends_a_mail_to_the_localised_recipient_with_the_escaped_subject_and_closes()
    {
        var popup = Open();
        popup.OnStarPressed(2);
        // 1.6 s is past the wait for a low rating, so the feedback button is in place and
        // confirming writes a mail instead of opening the store.
        m_host.Loop.StepSeconds(1.6);
        Assert.Equal(L("RatingWidget.Feedback"), popup.m_buttonText.Value);
        Assert.True(popup.Rated);
        popup.OnConfirmPressed();

        var name = L("Generic.GameName");
        var mail = Assert.Single(m_world.Opened);
        // The recipient goes in as it is, while subject and body are escaped so that a space or an
        // ampersand in a localised text cannot break the query.
        Assert.Equal("mailto:" + string.Format(L("Feedback.EmailRecipient"), name) + "?subject=" + RatePopUp.EscapeURL(string.Format(L("Feedback.EmailSubject"), name)) +
                     "&body=" + RatePopUp.EscapeURL(string.Format(L("Feedback.EmailBody"), "")), mail);
        Assert.Contains("?subject=Hoplark%20feedback&", mail);
        Assert.DoesNotContain("+", mail);
        m_host.Loop.Step(30);
        Assert.Empty(Shown());
    }

    [Fact]
    public void Confirming_offline_shows_the_no_connection_pop_up_and_keeps_the_rating_open()
    {
        var popup = Open();
        popup.OnStarPressed(5);
        // The connection drops only after the rating is given, because it is checked on
        // confirming. Nothing opens and the rating stays, so the player can try again.
        Network.OverrideForThisFlow = Reachability.NotReachable;
        popup.OnConfirmPressed();
        m_host.Loop.Step(5);
        Assert.NotNull(SceneObject.FindFirstOfType<PopUpInfo>());
        Assert.Single(Shown());
        Assert.Empty(m_world.Opened);
    }

    [Fact]
    public void Not_now_closes_the_pop_up()
    {
        var popup = Open();
        popup.OnNotNowPressed();
        m_host.Loop.Step(30);
        Assert.Empty(Shown());
    }

    /// <summary>
    /// A space becomes %20 and a real plus becomes %2B, so the two stay distinct in mail programs
    /// that show a plus literally. Colons and line breaks are escaped too, as %3A and %0A.
    /// </summary>
    [Theory]
    [InlineData("Hoplark feedback", "Hoplark%20feedback")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("Player ID: 42\n", "Player%20ID%3A%2042%0A")]
    [InlineData("", "")]
    public void EscapeURL_writes_spaces_as_percent_20_never_plus(string text, string escaped) => Assert.Equal(escaped, RatePopUp.EscapeURL(text));
}
