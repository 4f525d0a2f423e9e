/*
 * Drives the simulated mediation SDK frame by frame and checks both the callbacks it raises and
 * the scene objects it shows. Four tests take a bare host, initialise one ad unit by hand and then
 * load and show it; the last starts the whole game and goes through its own ad layer. Frames are
 * stepped between initialise, load, show and the checks, because answers are expected on a later
 * frame than the call. Panels, buttons and the banner are found by object name, so renaming one of
 * them in the SDK breaks these tests.
 */
using Engine;
using Engine.UI;
using TLAds.Ads;
using TLCore.Firebase;
using Vendors.Mediation;

namespace Hoplark.Tests.Ads;

/// <summary>The simulated mediation SDK on its own: what it promises its caller, and what it shows.</summary>
public class SimulatedSdkTests
{
    /// <summary>
    /// Counts active and enabled texts only, so the words of a hidden panel cannot satisfy a
    /// Contains check.
    /// </summary>
    static List<string> Texts() => SceneObject.FindAllOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Value).ToList();

    [Fact]
    public void Every_load_gets_one_answer_on_a_later_frame_and_every_opened_ad_closes()
    {
        using var host = AdsHost.Bare();
        var sdk = host.Sdk;
        var answers = new List<string>();
        sdk.InterstitialReady += _ => answers.Add("ready");
        sdk.InterstitialLoadFailed += e => answers.Add("failed " + e.Code);
        sdk.InterstitialOpened += _ => answers.Add("opened");
        sdk.InterstitialClosed += _ => answers.Add("closed");
        sdk.Initialize(null, MediationAdUnits.INTERSTITIAL);
        host.Step(2);
        // The script covers a single load: the first one fails with it, and the two loads further
        // down are filled again.
        sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail(MediationError.NO_INTERNET, "offline"));

        sdk.LoadInterstitial();
        Assert.Empty(answers); // never inside the call
        host.Step();
        // Two loads with no frame between them must not be merged: each has its own "ready" in the
        // list.
        sdk.LoadInterstitial();
        sdk.LoadInterstitial();
        host.Step(2);
        Assert.Equal(new[] { "failed 520", "ready", "ready" }, answers);

        sdk.ShowInterstitial("p");
        host.Step(2);
        sdk.CloseShowingAd(); // the countdown is not over: the close button does nothing yet
        Assert.True(sdk.IsShowing);
        // 2.1 seconds is just past the two-second countdown, so the same call that did nothing
        // before now closes the ad.
        host.StepSeconds(2.1);
        sdk.CloseShowingAd();
        host.Step(2);
        Assert.Equal(new[] { "failed 520", "ready", "ready", "opened", "closed" }, answers);
    }

    [Fact]
    public void The_interstitial_panel_says_what_it_is_counts_down_and_then_offers_its_close_button()
    {
        using var host = AdsHost.Bare();
        var sdk = host.Sdk;
        sdk.Initialize(null, MediationAdUnits.INTERSTITIAL);
        host.Step(2);
        sdk.LoadInterstitial();
        host.Step(2);

        sdk.ShowInterstitial("p");
        host.Step();
        var canvas = SceneObject.Find("SimulatedAdCanvas").GetComponent<Canvas>();
        Assert.True(canvas.SortingOrder > 1000);
        Assert.Contains("Simulated ad", Texts());
        Assert.Contains("Close in 2 s", Texts());
        var close = SceneObject.Find("CloseButton").GetComponent<Button>();
        Assert.False(close.Interactable);

        host.StepSeconds(2.1);
        Assert.True(close.Interactable);
        close.Press();
        Assert.False(sdk.IsShowing);
        // The button taken before the press is still used to reach its parent, so this relies on
        // the panel being switched off with its objects still readable.
        Assert.False(close.Transform.Parent.SceneObject.ActiveSelf); // the panel is gone
    }

    [Fact]
    public void The_rewarded_panel_fills_its_bar_and_a_press_before_the_end_skips()
    {
        using var host = AdsHost.Bare();
        var sdk = host.Sdk;
        int rewards = 0, closes = 0;
        sdk.RewardedRewarded += (_, _) => rewards++;
        sdk.RewardedClosed += _ => closes++;
        sdk.Initialize(null, MediationAdUnits.REWARDED_VIDEO);
        host.Step(2);
        sdk.LoadRewardedVideo();
        host.Step(2);

        sdk.ShowRewardedVideo("p");
        host.StepSeconds(1.5);
        var fill = SceneObject.Find("Fill").GetComponent<Image>();
        // Half a bar after 1.5 seconds means a simulated video of about 3 seconds; the margin of
        // 0.05 on either side absorbs the frame steps.
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
        Assert.Contains("Skip", Texts());
        SceneObject.Find("CloseButton").GetComponent<Button>().Press();
        host.Step(2);

        // Skipping still closes the ad, but gives no reward.
        Assert.Equal((0, 1), (rewards, closes));
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_until_it_is_destroyed()
    {
        using var host = AdsHost.Bare();
        var sdk = host.Sdk;
        sdk.Initialize(null, MediationAdUnits.BANNER);
        host.Step(2);

        sdk.LoadBanner(MediationBannerSize.BANNER, MediationBannerPosition.BOTTOM);
        host.Step(2);
        var strip = SceneObject.Find("SimulatedBanner");
        var rt = (RectTransform)strip.Transform;
        Assert.True(strip.ActiveSelf);
        // Anchors from 0 to 1 across and a lower anchor of 0 mean full width along the bottom
        // edge.
        Assert.Equal((0f, 1f, 0f), (rt.AnchorMin.X, rt.AnchorMax.X, rt.AnchorMin.Y));
        Assert.Contains("Simulated banner ad", Texts());

        sdk.DestroyBanner();
        // No frame is stepped first: the strip must be hidden by the time the call returns.
        Assert.False(strip.ActiveSelf);
    }

    [Fact]
    public void Ad_starts_and_rewards_leave_breadcrumbs_in_the_crash_report()
    {
        using var host = AdsHost.Start();
        FirebaseManager.Init("player-1");
        host.StepUntilLoaded();
        // The script lets the video run to its end without a press; the 4 seconds stepped below
        // outlast it.
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());

        host.Ads.ShowRewardAdAd("double_game_over", _ => { });
        host.StepSeconds(4);

        var crumbs = Vendors.CrashReporter.CrashReporter.Default.Breadcrumbs;
        Assert.Contains(crumbs, c => c.Contains("Rewarded video ad started.", StringComparison.Ordinal));
        Assert.Contains(crumbs, c => c.Contains("Rewarded video ad finished", StringComparison.Ordinal));
    }
}
