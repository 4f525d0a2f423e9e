/*
 * Runs the rewarded and interstitial ad systems with cross-promotion ads and checks that a request
 * is answered once, when its ad ends. A test starts a host with its settings, installs campaigns
 * and creatives, and asks for a show. It then steps frames until the ad's web view exists and
 * closes the ad by posting the page's close message. That close leads back to the result callback
 * and clears AdSystemBase.IsAdShowing, a static flag shared by the ad systems.
 */
using Engine;
using Engine.Media;
using Hoplark.Tests.Ads;
using TLAds.Ads;
using TLCore;
using TLServer.Requests;
using TLXPromo.XPromoAds;
using static TLServer.Requests.XPromoCreativeExtensions;
using Vendors.Mediation;
using static Hoplark.Tests.XPromo.XPromoHost;

namespace Hoplark.Tests.XPromo;

public class XPromoAdSystemsTests
{
    [Fact]
    public void Without_a_provider_a_rewarded_request_is_filled_by_a_cross_promotion_ad_that_pays_when_closed()
    {
        using var host = Start(s => s.rewardNoFillAllowed = true);
        host.Install(new[] { Campaign("t", "k", "testing") }, Creative("k", "rv", Stage("https://cdn.example/rv.html")));
        var system = new AdSystemRewardVideos();
        // The system is initialised with null where a provider would go, so only the
        // cross-promotion manager can fill the request.
        system.Initialise(null, host.Manager, null);
        Assert.True(system.CanShowRewardAd("double_game_over"));

        var results = new List<AdsManager.VideoResult>();
        system.ShowRewardAd("double_game_over", results.Add);
        Assert.True(AdSystemBase.IsAdShowing);
        // Exactly one "ad_reward" event exists while the ad is open; the close adds the second one
        // counted at the end.
        var shown = host.Named("ad_reward").Single();
        Assert.Equal("Tovrel", AdsHost.Value(shown, "app_ad_context"));
        Assert.Equal(host.Manager.GetDisplayingRewardAdId(), AdsHost.Value(shown, "app_ad_unique_id"));

        // The web view is not looked up until a few frames have passed, as it has to exist before
        // the message can be posted.
        host.Loop.Step(3);
        SceneObject.Find("XPromoHTMLWebView").GetComponent<WebView>().PostMessage(WebView.MessageScheme + "://close_ad");

        Assert.Equal(new[] { AdsManager.VideoResult.Finished }, results);
        Assert.False(AdSystemBase.IsAdShowing);
        Assert.Equal(2, host.Named("ad_reward").Count());
    }

    [Fact]
    public void A_prediction_during_a_show_for_an_ad_that_cannot_load_leaves_the_show_to_end_and_the_next_ad_shows()
    {
        using var host = Start(s => s.rewardNoFillAllowed = true);
        // The ML ad's stage is not on disk, and its download is refused: it fails only once it is selected.
        const string unreachable = "https://127.0.0.1:1/km.html";
        // Only the stage of creative "k" is put on disk, so the testing campaigns can show at once
        // and "m" depends on its download.
        host.PutOnDisk("https://cdn.example/rv.html");
        host.Manager.InitializeXPromoAds(new XPromoStruct
        {
            orderedCampaigns = new[] { Campaign("t", "k", "testing"), Campaign("t2", "k", "testing", impressionIndex: 1), Campaign("m", "km", "ml") },
        }, new List<XPromoCreative> { Creative("k", "rv", Stage("https://cdn.example/rv.html")), Creative("km", "rv", Stage(unreachable)) });
        host.Manager.PreselectTestingAdForAllTypes();
        var system = new AdSystemRewardVideos();
        system.Initialise(null, host.Manager, null);
        var results = new List<AdsManager.VideoResult>();
        system.ShowRewardAd("double_game_over", results.Add);
        Assert.True(AdSystemBase.IsAdShowing);
        // Remembered so that the failure of the other ad can be shown not to change which ad is on
        // screen.
        string shown = host.Manager.GetDisplayingRewardAdId();

        // Predictions are asked for as the ad starts; this one wins the bid for an ad whose stage cannot load.
        host.Manager.SetXPromoPredictResponse(new List<XPromoPredict> { new() { campaignId = "m", adType = "rv", bid = 5f } });
        // The selection for the next ad moves to "m" although the ad on screen belongs to another
        // campaign.
        Assert.Equal("m", host.Manager.SelectedAds[AdType.REWARD].Campaign.campaignID);
        // The refusal comes from a real connection attempt, so the loop sleeps between frames and
        // is bounded by wall time. If the 10 s run out, the null check after it fails.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (host.Manager.PreselectedAds.Get(AdType.REWARD, XPromoLaneType.ML) != null && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            host.Loop.Step();
        }
        Assert.Null(host.Manager.PreselectedAds.Get(AdType.REWARD, XPromoLaneType.ML));
        Assert.Equal(shown, host.Manager.GetDisplayingRewardAdId());

        host.Loop.Step(3);
        SceneObject.Find("XPromoHTMLWebView").GetComponent<WebView>().PostMessage(WebView.MessageScheme + "://close_ad");
        host.Loop.Step(2);
        Assert.Equal(new[] { AdsManager.VideoResult.Finished }, results);
        Assert.False(AdSystemBase.IsAdShowing);
        Assert.Null(host.Manager.GetDisplayingRewardAdId());

        // The session goes on: the next request shows, and its close ends it as the first one's did.
        host.Loop.Step(3);
        Assert.True(system.CanShowRewardAd("double_game_over"));
        system.ShowRewardAd("double_game_over", results.Add);
        Assert.True(AdSystemBase.IsAdShowing);
        host.Loop.Step(3);
        SceneObject.Find("XPromoHTMLWebView").GetComponent<WebView>().PostMessage(WebView.MessageScheme + "://close_ad");
        host.Loop.Step(2);
        // The list still holds the first result, so two entries mean one result for each show.
        Assert.Equal(new[] { AdsManager.VideoResult.Finished, AdsManager.VideoResult.Finished }, results);
        Assert.False(AdSystemBase.IsAdShowing);
    }

    [Fact]
    public void A_provider_load_failure_while_a_cross_promotion_interstitial_shows_leaves_the_callback_to_its_close()
    {
        using var host = Start(s => s.interstitialNoFillAllowed = true);
        host.Install(new[] { Campaign("t", "k", "testing") }, Creative("k", "int", Stage("https://cdn.example/int.html")));
        var sdk = host.Ads.Sdk;
        sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail());
        // Two failures are scripted: one for the load at start-up and one for the retry that falls
        // within the show.
        sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail());
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        ads.Initialise(host.Ads.Interface, host.Ads.Interface, host.Ads.Interface, host.Manager);
        Zozidovi.InitialiseAdsZozidovi(ads);
        ads.CoreInitialisationCompleted();
        host.Loop.Step(3); // the first load fails; its retry comes 2 s later
        host.Ads.PassStartDelays();
        int answers = 0;

        ads.TryToShowInterstitial("earning_collect", () => answers++, false);
        Assert.True(AdSystemBase.IsAdShowing);
        int loads = sdk.InterstitialLoadRequests;
        // Three seconds cover the retry delay of 2 s.
        host.Ads.StepSeconds(3); // the retried load fails while the cross-promotion ad is on screen
        // Proves that the retry really ran during the show; without it, the zero answers below
        // would say nothing.
        Assert.True(sdk.InterstitialLoadRequests > loads);
        Assert.Equal(0, answers);

        SceneObject.Find("XPromoHTMLWebView").GetComponent<WebView>().PostMessage(WebView.MessageScheme + "://close_ad");
        host.Loop.Step(2);
        // The close gives the one answer, so the failed load neither used up the callback nor
        // added a call.
        Assert.Equal(1, answers);
        Assert.False(AdSystemBase.IsAdShowing);
    }

    [Fact]
    public void In_simulation_mode_the_cross_promotion_ad_is_not_shown_and_the_request_goes_on()
    {
        using var host = Start(s => { s.rewardNoFillAllowed = true; s.simulationMode = true; });
        host.Install(new[] { Campaign("t", "k", "testing") }, Creative("k", "rv", Stage("https://cdn.example/rv.html")));
        var system = new AdSystemRewardVideos();
        system.Initialise(null, host.Manager, null);
        var results = new List<AdsManager.VideoResult>();
        // The result is checked without stepping a frame, so the failure is reported inside the
        // call.
        system.ShowRewardAd("double_game_over", results.Add);

        // No blocker and nothing else to show: the request fails once, and the simulated reward paid nothing.
        Assert.Equal(new[] { AdsManager.VideoResult.Failed }, results);
        Assert.False(AdSystemBase.IsAdShowing);
        // The predicate accepts any event, so this only asks for at least one "no_fill".
        Assert.Contains(host.Named("no_fill"), _ => true);
    }
}
