/*
 * Checks the JSON that the counters send to a fake HTTP service and how each answer changes the
 * state they hold. Build sends the first read and by default waits until it has ended.
 * DoOnApplicationFocus(false) is a resume and sends a write, while DoOnApplicationFocus(true) is a
 * pause, which reads again only in a new session. Requests and answers travel on other threads, so
 * tests pump the host until a condition holds. A request recorded by the service only proves that
 * it arrived, so an extra Pump follows where the client must also have handled the answer.
 */
using System.Text.Json.Nodes;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLXPromo.LowLatency;

namespace Hoplark.Tests.Counters;

/// <summary>What goes over the wire to the counter service and what its answers do.</summary>
[Collection("Global state")]
public class CountersWireTests
{
    [Fact]
    public void The_first_read_goes_out_at_construction_as_a_json_put_and_its_answer_becomes_the_player_record()
    {
        using var host = new CountersHost();
        var counters = host.Build();

        var read = Assert.Single(host.Service.RequestsTo("read"));
        Assert.Equal("PUT", read.Method);
        Assert.Equal("live", read.Env); // the backend client starts in its live environment
        Assert.StartsWith("application/json", read.ContentType);
        var body = read.Json;
        // Comparing the sequences pins the order of the members as well as their names.
        Assert.Equal(new[] { "player_id", "player_idfv", "game_id", "creative_ids" }, body.Select(p => p.Key));
        Assert.Equal(host.Backend.Fake.GameId, (string)body["game_id"]);
        Assert.Empty(body["creative_ids"]!.AsObject());

        // The answer carries its numbers as texts, such as "4" and "0.25". They have to arrive
        // here as real numbers.
        var player = counters.ReadStructure.GetCurrentPlayerData();
        Assert.Equal(4, player.xpromo.interstitial.impressions);
        Assert.Equal(0.25f, player.xpromo.interstitial.ctr);
        Assert.Equal(10, player.mediator.interstitial.impressions);
        Assert.Equal(1.5f, player.ltv);
    }

    [Fact]
    public void A_read_names_every_saved_creative_with_its_record_as_an_object()
    {
        using (var first = new CountersHost())
        {
            first.Build();
            first.TheOwner.Counters.OnXpromoInterstitialWatched(new CountersHost.Ad());
            // The second Build on the same host loads the creative that the first one saved.
            first.Restart("SESSION-2");
            first.Build();
            // The first Build already sent a read without creatives, so the last request is the
            // one to look at.
            var body = first.Service.RequestsTo("read").Last().Json;
            var record = body["creative_ids"]!["creative-A"]!.AsObject();
            Assert.Equal(1, (int)record["interstitial"]!["impressions"]!);
            Assert.Equal(0, (int)record["reward"]!["clicks"]!);
        }
    }

    /// <summary>
    /// Every row must leave no player record behind. They cover broken JSON, a wrong root type,
    /// wrong member types, a failure status and an empty body.
    /// </summary>
    [Theory]
    [InlineData(200, "not json")]
    [InlineData(200, "[1, 2]")]
    [InlineData(200, "{\"player\": {\"xpromo\": {\"interstitial\": {\"impressions\": 7}}}}")] // a number: not copied
    [InlineData(200, "{\"player\": \"text\"}")]
    [InlineData(200, "{\"player_creative\": [\"x\"]}")]
    [InlineData(500, DEFAULT)]
    [InlineData(200, "")]
    public void An_unusable_or_failed_read_keeps_the_counters_and_still_ends_the_read(int status, string answer)
    {
        using var host = new CountersHost();
        // The 500 row is given the normally good answer, which shows that the status alone is
        // enough to reject a body that would otherwise be accepted.
        host.Service.Answer("read", status, answer == DEFAULT ? FakeCounterService.DEFAULT_READ : answer);
        var counters = host.Build(); // waits until the read has ended, for the prediction gate
        host.Pump();

        Assert.Null(counters.ReadStructure.GetCurrentPlayerData());
    }

    const string DEFAULT = "(default)";

    [Fact]
    public void With_no_host_configured_nothing_is_sent_and_the_read_counts_as_failed()
    {
        using var host = new CountersHost(withHost: false);
        // Build waits for the end of the read here too, so a read that cannot be sent must still
        // be marked as ended or Build would be held up.
        var counters = host.Build();
        counters.OnXpromoInterstitialWatched(new CountersHost.Ad());
        counters.DoOnApplicationFocus(false);
        host.Pump();

        Assert.Empty(host.Service.Requests);
        Assert.True(counters.HasReceivedReadRequest);
        // No write succeeded, so the impression is still held.
        Assert.Equal(1, counters.WriteStructure.ReturnCurrentImpressionCount());
    }

    [Fact]
    public void A_resume_writes_the_player_record_creatives_and_impressions_as_json_and_a_good_answer_clears_them()
    {
        using var host = new CountersHost();
        var counters = host.Build();
        // The read brought an ltv of 1.5. The write must carry the owner's present 3.5 instead.
        host.TheOwner.Ltv = 3.5f;
        // The mediation start comes before the cross-promotion impression, so that impression's
        // record shows 1 for the mediation session count further down.
        host.MediatorInterstitialStarted();
        counters.OnXpromoInterstitialWatched(new CountersHost.Ad());
        // The click passes a new Ad object with the same values, so the click has to find its
        // impression by content and not by object identity.
        counters.OnXpromoInterstitialClicked(new CountersHost.Ad());

        counters.DoOnApplicationFocus(false);
        // The count falls to 0 only once the good answer has been handled, so this waits for the
        // whole round trip.
        Assert.True(host.PumpUntil(() => counters.WriteStructure.ReturnCurrentImpressionCount() == 0));

        var body = Assert.Single(host.Service.RequestsTo("write")).Json;
        Assert.Equal(new[] { "player_id", "player_idfv", "game_id", "session_id", "country", "platform", "game_device_model", "low_latency_data", "impressions" },
            body.Select(p => p.Key));
        Assert.Equal("SESSION-1", (string)body["session_id"]);
        var data = body["low_latency_data"]!.AsObject();
        Assert.Equal(3.5f, (float)data["player"]!["ltv"]!);
        // 10 from the read answer plus the 1 started here.
        Assert.Equal(11, (int)data["player"]!["mediator"]!["interstitial"]!["impressions"]!);
        Assert.Equal(1, (int)data["player_creative"]!["creative-A"]!["interstitial"]!["clicks"]!);

        var impression = Assert.Single(body["impressions"]!.AsArray())!.AsObject();
        // Pins the size of the whole record: adding or dropping a member of the impression makes
        // this fail.
        Assert.Equal(84, impression.Count);
        Assert.Equal("interstitial", (string)impression["ad_unit"]);
        // 13:07 UTC goes out on the 12-hour clock without a mark, as the counter service reads it.
        Assert.Equal("2026-12-26 01:07:05:042", (string)impression["event_timestamp_utc"]);
        Assert.Equal(6, (int)impression["day"]!);          // Saturday
        // The minute is counted through the whole day, so it reaches 840 here and is not the
        // minute within the hour.
        Assert.Equal(14 * 60, (int)impression["minute"]!);
        Assert.Equal("1.25", (string)impression["model_bid"]);
        Assert.Equal("", (string)impression["pLTV"]);
        Assert.True((bool)impression["clicked"]!);
        Assert.Equal(4, (int)impression["previous_ombrel_interstitial_impressions"]!); // the service's total, before this one
        Assert.Equal(1, (int)impression["previous_mopub_interstitial_impressions_session"]!);
        Assert.Equal(0, (int)impression["previous_ombrel_interstitial_impressions_session"]!);
    }

    [Fact]
    public void A_failed_write_keeps_the_impressions_and_one_counted_while_a_write_is_on_its_way_stays()
    {
        using var host = new CountersHost();
        var counters = host.Build();
        counters.OnXpromoInterstitialWatched(new CountersHost.Ad());

        host.Service.Answer("write", 500, "{\"error\": \"busy\"}");
        counters.DoOnApplicationFocus(false);
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("write").Count == 1));
        // The wait above ends when the request arrives. This gives the client time to handle the
        // 500 before the count is checked.
        host.Pump();
        Assert.Equal(1, counters.WriteStructure.ReturnCurrentImpressionCount());

        host.Service.Answer("write", 200, "{}");
        // Holds the next write at the service. It is recorded before it waits, so the count of 2
        // below is reached while the client still has no answer.
        host.Service.WritesReleased.Reset();
        counters.DoOnApplicationFocus(false);
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("write").Count == 2));
        // Counted after the write's body was made and before its answer, so two impressions are
        // held at this moment.
        counters.OnXPromoRewardedWatched(new CountersHost.Ad { IsRewardAd = true });
        host.Service.WritesReleased.Set();
        Assert.True(host.PumpUntil(() => counters.WriteStructure.ReturnCurrentImpressionCount() == 1));
        host.Pump();

        // The answer took away the interstitial that was sent and left the rewarded one. Clearing
        // the whole list would have lost it unsent.
        Assert.Equal("reward", Assert.Single(counters.WriteStructure.SessionImpressions).ad_unit);
        Assert.Single(host.Service.RequestsTo("write")[1].Json["impressions"]!.AsArray());
    }

    [Fact]
    public void A_resume_before_any_player_record_sends_nothing_and_a_write_without_impressions_has_no_impressions_member()
    {
        using var host = new CountersHost();
        // With the read failed and nothing counted there is no player record, and the resume has
        // nothing to write.
        host.Service.Answer("read", 503, "");
        var counters = host.Build();
        counters.DoOnApplicationFocus(false);
        host.Pump();
        Assert.Empty(host.Service.RequestsTo("write"));

        // A mediation event creates the player record but no cross-promotion impression, which
        // gives a write with player data and no impressions.
        host.MediatorRewardedStarted();
        counters.DoOnApplicationFocus(false);
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("write").Count == 1));
        var body = host.Service.RequestsTo("write")[0].Json;
        Assert.False(body.ContainsKey("impressions"));
        Assert.Equal(1, (int)body["low_latency_data"]!["player"]!["mediator"]!["reward"]!["impressions"]!);
    }

    [Fact]
    public void Backslashes_are_removed_from_values_and_quotes_or_brackets_in_them_cannot_break_the_body()
    {
        using var host = new CountersHost();
        var counters = host.Build();
        // Each value mixes backslashes with characters that have a meaning in JSON. Unescaped, the
        // creative id is cr\ea"tive[1] and the location is a\b]"}.
        var ad = new CountersHost.Ad { CampaignCreativeID = "cr\\ea\"tive[1]", Location = "a\\b]\"}", CreativeTargetGameID = "{\"x\": 1}" };
        counters.OnXpromoInterstitialWatched(ad);
        counters.DoOnApplicationFocus(false);
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("write").Count == 1));

        var write = host.Service.RequestsTo("write")[0];
        // The C# text is two backslashes, the JSON form of one backslash inside a value. A single
        // one may still appear, as in an escaped quote.
        Assert.DoesNotContain("\\\\", write.Body);
        var body = write.Json; // parses: the body is whole JSON
        var impression = body["impressions"]![0]!.AsObject();
        Assert.Equal("ab]\"}", (string)impression["app_ad_location"]);
        Assert.Equal("{\"x\": 1}", (string)impression["app_creative_target_game_id"]);
        // The id loses its backslash where it serves as a member name too, and the creative read
        // below must use the same cleaned name.
        Assert.True(body["low_latency_data"]!["player_creative"]!.AsObject().ContainsKey("crea\"tive[1]"));
        // The creative's first read goes out on its own and can land after the write.
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("creative-read").Count == 1));
        var creativeRead = Assert.Single(host.Service.RequestsTo("creative-read")).Json;
        Assert.True(creativeRead["creative_ids"]!.AsObject().ContainsKey("crea\"tive[1]"));
    }

    [Fact]
    public void A_creative_is_asked_for_once_at_its_first_impression_and_its_answer_replaces_the_held_counts()
    {
        using var host = new CountersHost();
        host.Service.Answer("creative-read",
            200, "{\"player_creative\": {\"creative-A\": {\"interstitial\": {\"impressions\": \"5\", \"clicks\": \"2\"}, \"reward\": {}}}}");
        var counters = host.Build();
        counters.OnXpromoInterstitialWatched(new CountersHost.Ad());
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("creative-read").Count == 1));
        // The first answer must be taken in before the second impression. If it came after both,
        // the 5 would replace 2 counted impressions and the result would be 5, not 6.
        host.Pump();
        counters.OnXpromoInterstitialWatched(new CountersHost.Ad());
        host.Pump();

        var read = Assert.Single(host.Service.RequestsTo("creative-read")).Json;
        Assert.Equal(new[] { "player_idfv", "creative_ids" }, read.Select(p => p.Key));
        // The request holds the creative's counts from before the impression that caused it, so it
        // shows 0.
        Assert.Equal(0, (int)read["creative_ids"]!["creative-A"]!["interstitial"]!["impressions"]!);
        // The service's 5 replace the 1 counted here before the answer; 1 more after it.
        Assert.Equal(6, counters.ReadStructure.GetPlayerCreatives()["creative-A"].interstitial.impressions);
        Assert.Equal(2, counters.ReadStructure.GetPlayerCreatives()["creative-A"].interstitial.clicks);
    }

    [Fact]
    public void Two_reads_of_the_same_creative_counts_leave_them_as_the_service_sent_them()
    {
        using var host = new CountersHost();
        // The replacement needs this exact text in the default answer. If the default is reworded,
        // nothing is replaced and creative-A is missing.
        host.Service.Answer("read", 200, FakeCounterService.DEFAULT_READ.Replace("\"player_creative\": {}",
            "\"player_creative\": {\"creative-A\": {\"interstitial\": {\"impressions\": \"5\", \"clicks\": \"2\"}, \"reward\": {\"impressions\": \"3\", \"clicks\": \"1\"}}}"));
        var counters = host.Build();
        AnalyticsManager.SESSION_ID = "SESSION-2"; // a pause in a new session reads again
        counters.DoOnApplicationFocus(true);
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("read").Count == 2));
        host.Pump();

        // After two identical answers the counts are still 5, 2, 3 and 1. Adding instead of
        // replacing would give 10, 4, 6 and 2.
        var held = counters.ReadStructure.GetPlayerCreatives()["creative-A"];
        Assert.Equal((5, 2, 3, 1), (held.interstitial.impressions, held.interstitial.clicks, held.reward.impressions, held.reward.clicks));
        // The write sends them on as read, unchanged in form.
        counters.DoOnApplicationFocus(false);
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("write").Count == 1));
        var sent = host.Service.RequestsTo("write")[0].Json["low_latency_data"]!["player_creative"]!["creative-A"]!;
        Assert.Equal(5, (int)sent["interstitial"]!["impressions"]!);
    }

    [Fact]
    public void A_counters_read_and_a_creative_read_in_flight_together_each_reach_their_own_handler()
    {
        using var host = new CountersHost();
        // This answer has no player in it, so the totals checked at the end can only come from the
        // other read.
        host.Service.Answer("creative-read", 200, "{\"player_creative\": {}}");
        var counters = host.Build(waitForRead: false);
        counters.OnXpromoInterstitialWatched(new CountersHost.Ad()); // the creative read is asked last
        Assert.True(host.PumpUntil(() => counters.HasReceivedReadRequest && host.Service.RequestsTo("creative-read").Count == 1));

        // The 10 is in the counters' answer only. Had the two answers been handed to each other's
        // handler, it would not arrive.
        Assert.Equal(10, counters.ReadStructure.GetCurrentPlayerData().mediator.interstitial.impressions);
    }

    [Fact]
    public void A_pause_in_the_same_session_sends_nothing_and_one_in_a_new_session_rereads_and_restarts_the_session_counters()
    {
        using var host = new CountersHost();
        var counters = host.Build();
        host.MediatorInterstitialStarted();
        counters.DoOnApplicationFocus(true);
        host.Pump();
        // The single read is the one Build sent. The pause added none, and the session count stays
        // at 1.
        Assert.Single(host.Service.RequestsTo("read"));
        Assert.Equal(1, counters.WriteStructure.PersistentImpressionData.previous_mopub_interstitial_impressions_session);

        // Only the session id changes. That makes the next pause read again, set the session count
        // to 0 and leave the game total at 1.
        AnalyticsManager.SESSION_ID = "SESSION-2";
        counters.DoOnApplicationFocus(true);
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("read").Count == 2));
        Assert.Equal("SESSION-2", counters.CurrentGameSessionID);
        var p = counters.WriteStructure.PersistentImpressionData;
        Assert.Equal(0, p.previous_mopub_interstitial_impressions_session);
        Assert.Equal(1, p.previous_mopub_interstitial_impressions_game);
    }

    [Fact]
    public void The_base_url_follows_the_backend_environment_and_an_unconfigured_one_sends_nowhere()
    {
        using var host = new CountersHost();
        Assert.True(TLCore.Zozidovi.Server.GetIsLiveEnvironment());
        Assert.Equal(host.Service.LiveUrl + "read", XPromoLowLatencyRequests.GetRequestEnvironmentURL(true));
        Assert.Equal(host.Service.LiveUrl + "write", XPromoLowLatencyRequests.GetRequestEnvironmentURL(false));
        Assert.Equal(host.Service.LiveUrl + "creative-read", XPromoLowLatencyRequests.GetCreativeReadURL());
        // The live address is now empty while the test address is still set. The result must be
        // empty and must not fall back to the test service.
        XPromoCountersConfig.Current = XPromoCountersConfig.Of("", host.Service.TestUrl);
        Assert.Equal("", XPromoLowLatencyRequests.GetRequestEnvironmentURL(true));
    }
}
