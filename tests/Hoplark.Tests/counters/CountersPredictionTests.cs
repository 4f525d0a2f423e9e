/*
 * Checks when a bid prediction is requested and what it contains. A request needs three things:
 * the first read has ended, the campaigns have been set and a player record exists; while one is
 * outstanding, further ad loads ask for nothing. The tests open these conditions one at a time and
 * watch both the backend's request count and the predictions handed to the owner. The last test
 * builds the body directly, without sending it.
 */
using System.Text.Json.Nodes;
using TLXPromo.LowLatency;

namespace Hoplark.Tests.Counters;

/// <summary>When the counters ask the backend for bid predictions, with what body, and what comes back.</summary>
[Collection("Global state")]
public class CountersPredictionTests
{
    /// <summary>
    /// Answers only the prediction path, with a single hit. Its app_creative_campaign_id is what
    /// the owner later sees as campaignId.
    /// </summary>
    static void RoutePredictions(CountersHost host) => host.Backend.Fake.Routes = rec =>
        rec.Path != "xpromo/predict" ? null : new JsonObject
        {
            ["hits"] = new JsonObject
            {
                ["pr1"] = new JsonObject
                {
                    ["object_type"] = "xpromo_predict_creative", ["object_id"] = "pr1", ["updated_on"] = 1,
                    ["app_creative_campaign_id"] = "campaign-1", ["bid"] = 1.5, ["ad_type"] = "interstitial",
                },
            },
            ["order"] = new JsonArray("pr1"),
            ["helper_objects"] = new JsonObject(),
        };

    [Fact]
    public void After_the_first_read_and_the_campaigns_one_prediction_goes_out_and_a_load_while_it_is_outstanding_asks_none()
    {
        using var host = new CountersHost();
        RoutePredictions(host);
        // Holds back the first answer, so the request stays outstanding until ReleaseHeld and the
        // second load falls inside that time.
        host.Backend.Fake.Script(Backend.FakeBackend.Mode.NoAnswer, 1, "xpromo");
        var counters = host.Build();
        host.MediatorInterstitialLoaded();
        host.Pump();
        Assert.Equal(0, host.PredictRequests); // no campaign set yet

        // Setting the campaigns sends the request by itself, without waiting for another ad load.
        counters.SetHasReceivedXPromoCampaings();
        Assert.True(counters.IsPredictRequestInProgress);
        Assert.True(host.PumpUntil(() => host.PredictRequests == 1));
        host.MediatorRewardedLoaded();
        host.Pump();
        Assert.Equal(1, host.PredictRequests);

        var args = host.Backend.Fake.RequestsTo("xpromo/predict")[0].RequestDataText;
        Assert.Contains("\"ad_unit\":\"interstitial\"", args.Replace(" ", ""));
        Assert.Contains("\"app_ad_no_fill\":1", args.Replace(" ", ""));
        Assert.Contains("\"app_ad_location\":\"\"", args.Replace(" ", ""));
        Assert.Contains("\"tovrel_sdk_version\":\"5.7.1\"", args.Replace(" ", ""));

        host.Backend.Fake.ReleaseHeld();
        Assert.True(host.PumpUntil(() => host.TheOwner.Predictions.Count == 1));
        Assert.False(counters.IsPredictRequestInProgress);
        Assert.Equal("campaign-1", Assert.Single(host.TheOwner.Predictions[0]).campaignId);
    }

    [Fact]
    public void A_failed_first_read_still_opens_the_gate_and_the_prediction_goes_only_once_a_player_record_exists()
    {
        using var host = new CountersHost();
        RoutePredictions(host);
        // Build still returns after this error, because a failed read counts as ended. It brings
        // no player record, though, so the next condition remains unmet.
        host.Service.Answer("read", 500, "");
        var counters = host.Build();
        counters.SetHasReceivedXPromoCampaings();
        host.Pump();
        Assert.Equal(0, host.PredictRequests);          // no player record: no body, no request
        Assert.False(counters.IsPredictRequestInProgress);

        host.MediatorInterstitialStarted();             // creates the player record
        // The earlier attempt left nothing in progress, so this load is free to ask again, and now
        // there is a record to build the body from.
        host.MediatorInterstitialLoaded();
        Assert.True(host.PumpUntil(() => host.TheOwner.Predictions.Count == 1));
        Assert.Equal(1, host.PredictRequests);
    }

    [Fact]
    public void The_prediction_body_carries_the_counts_with_their_types_and_creative_rates_zero()
    {
        using var host = new CountersHost();
        var counters = host.Build();
        // One interstitial and one rewarded view give the session figures below: 1 / 1000 = 0.001
        // for reward alone and 2 / 1000 = 0.002 for both together.
        counters.OnXpromoInterstitialWatched(new CountersHost.Ad());
        counters.OnXPromoRewardedWatched(new CountersHost.Ad { IsRewardAd = true });

        var body = counters.WriteStructure.ReturnXPromoPredictStructure("reward", null, false, 0f, null);
        // Guards the size of the body, so adding or dropping an entry has to be a deliberate
        // change here as well.
        Assert.Equal(80, body.Count);
        Assert.Equal(1, body["app_ad_no_fill"]);
        // A null location is sent as an empty text, so the entry is still present.
        Assert.Equal("", body["app_ad_location"]);
        Assert.Equal(5, body["previous_ombrel_interstitial_impressions"]);      // the service's 4 and one since
        Assert.Equal(1, body["previous_ombrel_interstitial_impressions_session"]);
        Assert.Equal(0.001f, Convert.ToSingle(body["previous_ombrel_reward_ipm_session"]), 6);
        Assert.Equal(0.002f, Convert.ToSingle(body["previous_ombrel_ipm_session"]), 6);
        Assert.Equal(0f, Convert.ToSingle(body["previous_ombrel_ctr_creative"]));
        Assert.Equal("5.7.1", body["tovrel_sdk_version"]);
        Assert.Equal(0, counters.WriteStructure.ReturnXPromoPredictStructure("reward", null, true, 0f, null)["app_ad_no_fill"]);
    }
}
