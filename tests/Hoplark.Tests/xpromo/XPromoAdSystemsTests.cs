using Engine;
using Engine.Media;
using Hoplark.Tests.Ads;
using TLAds.Ads;
using TLCore;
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
        system.Initialise(null, host.Manager, null);
        Assert.True(system.CanShowRewardAd("double_game_over"));

        var results = new List<AdsManager.VideoResult>();
        system.ShowRewardAd("double_game_over", results.Add);
        Assert.True(AdSystemBase.IsAdShowing);
        var shown = host.Named("ad_reward").Single();
        Assert.Equal("Tovrel", AdsHost.Value(shown, "app_ad_context"));
        Assert.Equal(host.Manager.GetDisplayingRewardAdId(), AdsHost.Value(shown, "app_ad_unique_id"));

        host.Loop.Step(3);
        SceneObject.Find("XPromoHTMLWebView").GetComponent<WebView>().PostMessage(WebView.MessageScheme + "://close_ad");

        Assert.Equal(new[] { AdsManager.VideoResult.Finished }, results);
        Assert.False(AdSystemBase.IsAdShowing);
        Assert.Equal(2, host.Named("ad_reward").Count());
    }

    [Fact]
    public void A_provider_load_failure_while_a_cross_promotion_interstitial_shows_leaves_the_callback_to_its_close()
    {
        using var host = Start(s => s.interstitialNoFillAllowed = true);
        host.Install(new[] { Campaign("t", "k", "testing") }, Creative("k", "int", Stage("https://cdn.example/int.html")));
        var sdk = host.Ads.Sdk;
        sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail());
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
        host.Ads.StepSeconds(3); // the retried load fails while the cross-promotion ad is on screen
        Assert.True(sdk.InterstitialLoadRequests > loads);
        Assert.Equal(0, answers);

        SceneObject.Find("XPromoHTMLWebView").GetComponent<WebView>().PostMessage(WebView.MessageScheme + "://close_ad");
        host.Loop.Step(2);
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
        system.ShowRewardAd("double_game_over", results.Add);

        // No blocker and nothing else to show: the request fails once, and the simulated reward paid nothing.
        Assert.Equal(new[] { AdsManager.VideoResult.Failed }, results);
        Assert.False(AdSystemBase.IsAdShowing);
        Assert.Contains(host.Named("no_fill"), _ => true);
    }
}
