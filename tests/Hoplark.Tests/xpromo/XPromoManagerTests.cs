/*
 * Drives the cross-promotion ad manager through a host that each test starts and disposes. Most
 * tests hand it campaigns and creatives, joined by the creative key in a campaign's second
 * argument, then look at which ad is selected or at the ordered list of notices a show leaves
 * behind. A chosen ad must have its stage cached before it counts as available, so the failure
 * tests use an empty stage address and one test fetches a real page from a local server. The last
 * test follows revenue instead of ads.
 */
using Engine;
using TLCore;
using TLCore.SaveData;
using TLServer.Requests;
using TLXPromo.XPromoAds;
using Vendors.Mediation;
using static Hoplark.Tests.XPromo.XPromoHost;
using static TLServer.Requests.XPromoCreativeExtensions;

namespace Hoplark.Tests.XPromo;

public class XPromoManagerTests
{
    [Fact]
    public void A_set_of_only_disabled_campaigns_yields_empty_lanes_and_no_ad()
    {
        using var host = Start();
        // Both campaigns point at a creative with a usable stage, so the status strings alone keep
        // them out of the lanes. An unknown status such as "other" is treated like "disabled".
        host.Install(new[] { Campaign("c1", "k1", "disabled"), Campaign("c2", "k1", "other") }, Creative("k1", "int", Stage("https://cdn.example/a.html")));
        Assert.Empty(host.Manager.AllAds.Get(AdType.INTERSTITIAL, XPromoLaneType.TESTING));
        Assert.Empty(host.Manager.AllAds.Get(AdType.INTERSTITIAL, XPromoLaneType.ML));
        Assert.False(host.Manager.IsInterstitialAdAvailable());
    }

    [Fact]
    public void Equal_bids_in_the_testing_and_machine_learning_lanes_select_the_machine_learning_ad()
    {
        using var host = Start();
        // The machine learning campaign's own bid of 1 is below the testing bid of 2, so a later
        // win for "m" has to come from the prediction.
        host.Install(new[] { Campaign("t", "kt", "testing", maxBid: 2f), Campaign("m", "km", "ml", maxBid: 1f) },
            Creative("kt", "int", Stage("https://cdn.example/t.html")), Creative("km", "int", Stage("https://cdn.example/m.html")));
        Assert.Equal("t", host.Manager.SelectedAds[AdType.INTERSTITIAL].Campaign.campaignID);
        Assert.True(host.Manager.IsInterstitialAdAvailable());

        // The predicted bid of 2 ties the testing ad's 2, and the tie goes to machine learning.
        // The model bid differs (1.5) so that the check below can tell which of the two numbers
        // was carried over to the selected ad.
        host.Manager.SetXPromoPredictResponse(new List<XPromoPredict> { new() { campaignId = "m", adType = "int", bid = 2f, model_bid = 1.5f, ltv = 3f } });

        var selected = host.Manager.SelectedAds[AdType.INTERSTITIAL];
        Assert.Equal("m", selected.Campaign.campaignID);
        Assert.Equal(1.5f, selected.MlPredictValues.modelBid);
        Assert.True(host.Manager.IsInterstitialAdAvailable());
    }

    [Theory]
    [InlineData(2f, true)]     // exactly the campaign's "max_bid"
    [InlineData(0.5f, true)]   // exactly its "min_bid"
    [InlineData(2.01f, false)] // above the campaign's bid
    [InlineData(0.49f, false)] // below its minimum
    [InlineData(-1f, false)]   // a negative bid never passes
    public void The_bid_gate_holds_the_provider_bid_between_the_campaigns_minimum_and_bid(float bid, bool passes)
    {
        using var host = Start();
        // Both ends of the range are inclusive: with 0.5 to 2, the bids 0.5 and 2 pass while 0.49
        // and 2.01 do not.
        host.Install(new[] { Campaign("t", "kt", "testing", maxBid: 2f, minBid: 0.5f) }, Creative("kt", "rv", Stage("https://cdn.example/t.html")));
        Assert.Equal(passes, host.Manager.CanDisplayAd(AdType.REWARD, bid));
    }

    [Fact]
    public void A_reward_no_fill_show_is_refused_with_code_2_when_no_fill_is_not_allowed()
    {
        // An ad is installed and ready, so the refusal can come only from the setting, not from a
        // missing ad.
        using var host = Start(s => s.rewardNoFillAllowed = false);
        host.Install(new[] { Campaign("t", "kt", "testing") }, Creative("kt", "rv", Stage("https://cdn.example/t.html")));
        host.Manager.ShowRewardAd("id", "double_game_over", null, true, null);
        // The finish notice follows a refused show too, so a listener that waits for the end of a
        // fullscreen ad is released even though none started.
        Assert.Equal(new[] { "rv failed 2: REWARD no fill ads are not allowed.", "fullscreen finished" }, host.Notices);
    }

    [Fact]
    public void A_show_without_a_ready_ad_is_refused_with_code_1()
    {
        // No-fill shows are allowed here so that the request gets past that check and reaches the
        // one for a ready ad; nothing has been installed.
        using var host = Start(s => s.interstitialNoFillAllowed = true);
        host.Manager.ShowInterstitialAd("id", "before_money_earned", null, true, null);
        Assert.Equal(new[] { "int failed: No INTERSTITIAL ad is loaded. This shouldn't happen.", "fullscreen finished" }, host.Notices);
    }

    [Fact]
    public void In_simulation_mode_a_show_starts_and_ends_at_once_and_still_counts_the_impression()
    {
        // Simulation does not lift the no-fill rule's setting here: it is switched on as well,
        // because this show is a no-fill one.
        using var host = Start(s => { s.simulationMode = true; s.rewardNoFillAllowed = true; });
        host.Install(new[] { Campaign("t", "kt", "testing") }, Creative("kt", "rv", Stage("https://cdn.example/t.html")));
        bool called = false;
        host.Manager.ShowRewardAd("id", "double_game_over", null, true, () => called = true);

        // No frame is stepped between the show and these checks, so the whole sequence, reward
        // included, has run inside the call. The impression is both reported and counted, yet no
        // web view exists and the callback passed to the show is not invoked.
        Assert.Equal(new[] { "rv started", "rv rewarded", "fullscreen finished" }, host.Notices);
        Assert.Single(host.Named("xpromo_impression"));
        Assert.False(called);
        Assert.Equal(1, Zozidovi.Core.GetInt(BucketXPromo.IMPRESSIONS_COUNT, 0));
        Assert.Null(SceneObject.Find("XPromoHTMLWebView"));
    }

    [Fact]
    public void A_shown_ad_runs_its_stages_until_closed_then_a_new_testing_ad_is_drawn()
    {
        using var host = Start(s => s.interstitialNoFillAllowed = true);
        host.Install(new[] { Campaign("t", "kt", "testing", clickUrl: "https://store.example/a") },
            Creative("kt", "int", Stage("https://cdn.example/t.html")));
        // Showing takes the ad out of its slot, so availability drops while its id is reported as
        // the one on display.
        host.Manager.ShowInterstitialAd("unique", "before_money_earned", null, true, null);
        Assert.Equal("unique", host.Manager.GetDisplayingInterstitialAdId());
        Assert.False(host.Manager.IsInterstitialAdAvailable()); // its driver was taken out

        var view = SceneObject.Find("XPromoHTMLWebView").GetComponent<Engine.Media.WebView>();
        // A few frames pass first, so that the close arrives while the ad is running and not in
        // the frame that opened it.
        host.Loop.Step(3);
        // The page talks to the game through addresses with a private scheme; posting one here
        // plays the part of the page asking to be closed.
        view.PostMessage(Engine.Media.WebView.MessageScheme + "://close_ad");

        Assert.Equal(new[] { "int started", "int finished", "fullscreen finished" }, host.Notices);
        Assert.Null(host.Manager.GetDisplayingInterstitialAdId());
        Assert.Equal(1, Zozidovi.Core.GetInt(BucketXPromo.IMPRESSIONS_COUNT, 0));
        // The single testing campaign rotated back to index 0 and was drawn again.
        Assert.True(host.Manager.IsInterstitialAdAvailable());
    }

    [Fact]
    public void A_second_finish_of_one_show_logs_the_error_line()
    {
        using var host = Start();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        // The log is shared by the whole process, so the sink has to come off in the finally block
        // even when the call throws.
        Log.AddSink(sink);
        // No show was started, which leaves the manager in the same state as after a first finish:
        // nothing is displaying. The call must log and notify nobody.
        try { host.Manager.AdDisplayFinished(AdType.INTERSTITIAL); }
        finally { Log.RemoveSink(sink); }
        Assert.Contains(lines, l => l.Contains("XPROMO :: AdDisplayFinished() called multiple times or there is no ad currently displaying.", StringComparison.Ordinal));
        Assert.Empty(host.Notices);
    }

    [Fact]
    public void A_failing_stage_download_empties_the_testing_lane_of_its_type_until_a_new_set()
    {
        using var host = Start();
        var good = Creative("kg", "int", Stage("https://cdn.example/g.html"));
        var bad = Creative("kb", "int", Stage(""));
        // The good stage is already on disk, so a download cannot be what keeps that creative from
        // being offered; it simply has no campaign.
        host.PutOnDisk("https://cdn.example/g.html");
        // Only the bad ad has a campaign; its probability of 1 passes whatever the draw.
        host.Manager.InitializeXPromoAds(new XPromoStruct { orderedCampaigns = new[] { Campaign("b", "kb", "testing", probability: 1f) } },
            new List<XPromoCreative> { bad, good });
        // The draw is made explicitly here. The empty address fails within the call, so the lane
        // can be checked without stepping frames.
        host.Manager.PreselectTestingAdForAllTypes();

        // The lane entry itself is removed, not just left without a ready ad.
        Assert.False(host.Manager.AllAds.ContainsLaneType(AdType.INTERSTITIAL, XPromoLaneType.TESTING));
        Assert.False(host.Manager.IsInterstitialAdAvailable());
    }

    [Fact]
    public void A_machine_learning_ad_that_fails_to_load_leaves_the_selected_testing_ad_and_its_campaign_index_alone()
    {
        using var host = Start();
        // Two campaigns share the testing creative on purpose. With a single one the index would
        // wrap back to 0, and an unwanted advance would go unnoticed.
        host.Install(new[] { Campaign("t", "kt", "testing"), Campaign("t2", "kt", "testing", impressionIndex: 1), Campaign("m", "km", "ml") },
            Creative("kt", "int", Stage("https://cdn.example/t.html")), Creative("km", "int", Stage("")));
        // Keep the instance and its index from before the prediction, since the checks below
        // compare identity and not just equal content.
        var testing = host.Manager.SelectedAds[AdType.INTERSTITIAL];
        int index = testing.CampaignIndex;

        // The prediction makes the ML ad win the bid; its stage cannot be cached, so it fails at once.
        host.Manager.SetXPromoPredictResponse(new List<XPromoPredict> { new() { campaignId = "m", adType = "int", bid = 5f } });

        Assert.Same(testing, host.Manager.SelectedAds[AdType.INTERSTITIAL]);
        Assert.Equal(index, testing.CampaignIndex);
        Assert.Null(host.Manager.PreselectedAds.Get(AdType.INTERSTITIAL, XPromoLaneType.ML));
        Assert.False(host.Manager.AllAds.ContainsLaneType(AdType.INTERSTITIAL, XPromoLaneType.ML));
        Assert.True(host.Manager.IsInterstitialAdAvailable());
    }

    [Fact]
    public void A_stage_given_by_a_relative_address_comes_from_the_content_server_through_the_web_resource_cache()
    {
        using var host = Start();
        using var content = new Hoplark.Tests.WebResources.FakeContentServer();
        content.Serve("stages/k1.html", "<html><body>stage</body></html>"u8.ToArray());
        TLCore.WebResources.WebResourcesManager.ContentServerUrl = content.BaseUrl;
        // The resource manager and the host's web resources must both point at the local server
        // before the ads are set up, as the stage carries only a relative path.
        host.WebResources.BaseAddress = content.BaseUrl;

        host.Manager.InitializeXPromoAds(new XPromoStruct { orderedCampaigns = new[] { Campaign("t", "k1", "testing") } },
            new List<XPromoCreative> { Creative("k1", "int", Stage("stages/k1.html")) });
        host.Manager.PreselectTestingAdForAllTypes();
        var until = DateTime.UtcNow.AddSeconds(10);
        // The download is a real request that finishes outside the loop, so frames are stepped
        // until the ad is ready. On a timeout the loop just ends and the assertion after it fails.
        while (!host.Manager.IsInterstitialAdAvailable() && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            host.Loop.Step();
        }

        Assert.True(host.Manager.IsInterstitialAdAvailable());
        Assert.Equal(1, content.Hits("stages/k1.html"));
        // The relative path, not the full server address, is the key both in the list of cached
        // data and when looking up the stored file.
        Assert.Contains("stages/k1.html", File.ReadAllText(TLCore.WebResources.WebResourcesManager.CACHED_DATA_LIST_PATH));
        Assert.Equal("<html><body>stage</body></html>", File.ReadAllText(TLCore.Zozidovi.Core.GetCachedResource("stages/k1.html")));
    }

    [Fact]
    public void The_lifetime_value_adds_the_mediation_revenue_seen_since_start_up()
    {
        using var host = Start();
        // The value delivered with the campaign data is the base, 1.5; what mediation earns
        // afterwards is added on top.
        host.Manager.InitializeXPromoAds(new XPromoStruct { currentLtv = 1.5f }, new List<XPromoCreative>());
        Assert.Equal(1.5f, host.Manager.GetCurrentLtv());

        var sdk = host.Ads.Sdk;
        sdk.Initialize("key", MediationAdUnits.BANNER, MediationAdUnits.INTERSTITIAL);
        host.Ads.Step(2);
        // A banner's revenue counts once it has loaded: 1.5 + 0.25 = 1.75.
        sdk.ScriptLoad(MediationAdUnits.BANNER, MediationLoadScript.Fill(0.25));
        sdk.LoadBanner(MediationBannerSize.BANNER, MediationBannerPosition.BOTTOM);
        host.Ads.Step(2);
        Assert.Equal(1.75f, host.Manager.GetCurrentLtv(), 4);
        Assert.Equal(0.25f, host.Manager.LtvSinceBoot, 4);

        // A closed interstitial adds its revenue; one whose answer carried no revenue adds nothing.
        foreach (var revenue in new double?[] { 0.5, null })
        {
            sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fill(revenue));
            sdk.LoadInterstitial();
            host.Ads.Step(2);
            sdk.ShowInterstitial("before_money_earned");
            // Wait slightly past the interstitial's countdown before closing it.
            host.Ads.StepSeconds(sdk.InterstitialCountdownSeconds + 0.1);
            sdk.CloseShowingAd();
            host.Ads.Step(2);
        }
        // Only the 0.5 was added: 1.75 + 0.5 + 0 = 2.25. The base stays at 1.5, so the sum can be
        // rebuilt from it and the earnings since start-up.
        Assert.Equal(2.25f, host.Manager.GetCurrentLtv(), 4);
        Assert.Equal(1.5f, host.Manager.LifetimeLtv);
    }
}
