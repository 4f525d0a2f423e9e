/*
 * Feeds shown and clicked ads into the counters and checks the totals, rates and impression
 * records that come out. Each test builds the counters through its own CountersHost. Mediation
 * events are raised on the host, while cross-promotion events are called on the counters directly.
 * Results are read back through WriteStructure and ReadStructure. Tests about saved state write or
 * keep values in Zozidovi.Core and then call Build, because loading and window restarts happen
 * there. That store and the log are static, so the class sits in the "Global state" collection,
 * whose classes xUnit does not run in parallel with each other.
 */
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLXPromo.LowLatency;

namespace Hoplark.Tests.Counters;

/// <summary>The device's counters: per creative, per window, their rates, and what survives a restart.</summary>
[Collection("Global state")]
public class CountersStoreTests
{
    [Fact]
    public void The_creative_field_holds_the_count_of_the_latest_creative_including_the_event_just_counted()
    {
        using var host = new CountersHost();
        var counters = host.Build();
        counters.OnXpromoInterstitialWatched(new CountersHost.Ad());
        // p is fetched once and read again after later events, so the test also needs
        // PersistentImpressionData to stay the same live object while counting goes on.
        var p = counters.WriteStructure.PersistentImpressionData;
        Assert.Equal(1, counters.WriteStructure.GetCreativeImpressionCounter("creative-A", false));
        Assert.Equal(1, p.previous_ombrel_interstitial_impressions_creative);

        counters.OnXpromoInterstitialWatched(new CountersHost.Ad());
        Assert.Equal(2, p.previous_ombrel_interstitial_impressions_creative);
        // Switching creative makes the field fall from 2 to 1, since it holds creative-B's own
        // count, while the total over both creatives rises to 3.
        counters.OnXpromoInterstitialWatched(new CountersHost.Ad { CampaignCreativeID = "creative-B" });
        Assert.Equal(1, p.previous_ombrel_interstitial_impressions_creative);
        Assert.Equal(3, p.previous_ombrel_interstitial_impressions);
    }

    [Fact]
    public void Rates_are_zero_on_a_fresh_install_and_the_overall_rate_is_the_sum_of_the_two_network_rates()
    {
        using var host = new CountersHost();
        var counters = host.Build();
        var store = counters.WriteStructure.ImpressionStore;
        // With nothing shown, a plain float division would be 0/0, which is NaN and not equal to
        // 0, so these checks require the empty case to be handled apart.
        foreach (var rate in new Func<float>[] { store.ReturnCombinedCTRGame, store.ReturnCombinedCTRDay, store.ReturnCombinedCTRSession,
                     store.ReturnXpromoRewardedCTRSession, store.ReturnMediatorInterstitialCTRDay })
            Assert.Equal(0f, rate());
        Assert.Equal(0f, counters.WriteStructure.CreativesStore.GetXpromoCombinedCTR("nobody"));

        host.MediatorInterstitialStarted();
        host.MediatorInterstitialClicked();
        var reward = new CountersHost.Ad { IsRewardAd = true };
        counters.OnXPromoRewardedWatched(reward);
        counters.OnXPromoRewardedWatched(reward);

        // The mediator has 1 click on 1 impression (1.0) and cross-promotion 0 clicks on 2 (0).
        // The sum is 1.0, where pooling the events would give 1/3.
        Assert.Equal(1.0f, store.ReturnCombinedCTRGame());
        Assert.Equal(1.0f, store.ReturnMediatorCombinedCTRSession());
        Assert.Equal(0f, store.ReturnXpromoCombinedCTRDay());
    }

    [Fact]
    public void Two_clicks_on_one_shown_ad_count_once_and_the_next_start_rearms_the_count()
    {
        using var host = new CountersHost();
        var counters = host.Build();
        host.MediatorInterstitialStarted();
        host.MediatorInterstitialClicked();
        host.MediatorInterstitialClicked();
        var p = counters.WriteStructure.PersistentImpressionData;
        Assert.Equal(1, p.previous_mopub_interstitial_clicks_game);

        // A new start opens the next ad to one more counted click, so the total reaches 2 after
        // three click events.
        host.MediatorInterstitialStarted();
        host.MediatorInterstitialClicked();
        Assert.Equal(2, p.previous_mopub_interstitial_clicks_game);
        // The default read answer brings 10 impressions and 2 clicks. Two starts and two counted
        // clicks make 12 and 4.
        Assert.Equal(12, counters.ReadStructure.GetCurrentPlayerData().mediator.interstitial.impressions);
        Assert.Equal(4, counters.ReadStructure.GetCurrentPlayerData().mediator.interstitial.clicks);

        var ad = new CountersHost.Ad();
        counters.OnXpromoInterstitialWatched(ad);
        counters.OnXpromoInterstitialClicked(ad);
        counters.OnXpromoInterstitialClicked(ad);
        Assert.Equal(1, p.previous_ombrel_interstitial_clicks_session);
        Assert.True(Assert.Single(counters.WriteStructure.SessionImpressions).clicked);
    }

    [Fact]
    public void A_mediation_click_before_any_impression_counts_and_leaves_the_rate_unchanged()
    {
        using var host = new CountersHost();
        // The failed read leaves no player record, so the click itself has to bring one into
        // being.
        host.Service.Answer("read", 503, "");
        var counters = host.Build();
        host.MediatorRewardedClicked();

        var reward = counters.ReadStructure.GetCurrentPlayerData().mediator.reward;
        Assert.Equal(1, reward.clicks);
        // One click over zero impressions has no defined rate. It stays 0 instead of becoming
        // infinity.
        Assert.Equal(0f, reward.ctr);
        Assert.Equal(0f, counters.WriteStructure.ImpressionStore.ReturnMediatorRewardedCTRGame());
        Assert.Equal(1, counters.WriteStructure.PersistentImpressionData.previous_mopub_reward_clicks);
    }

    [Fact]
    public void A_cross_promotion_impression_before_any_read_answer_builds_its_record_from_an_empty_player()
    {
        using var host = new CountersHost();
        host.Service.Answer("read", 503, "");
        // Without the wait, the impression is counted before an answer has been taken in, so there
        // is no player to copy totals from.
        var counters = host.Build(waitForRead: false);
        counters.OnXPromoRewardedWatched(new CountersHost.Ad { IsRewardAd = true });

        var record = Assert.Single(counters.WriteStructure.SessionImpressions);
        Assert.Equal("reward", record.ad_unit);
        // The record carries the totals as they stood before its own impression, hence 0 and not
        // 1.
        Assert.Equal(0, record.previous_ombrel_reward_impressions);
        Assert.Equal(0, record.previous_mopub_interstitial_clicks);
        Assert.NotNull(counters.ReadStructure.GetCurrentPlayerData());
    }

    [Theory]
    [InlineData("SESSION-2", 6, 0, 3)]  // a new session on the same weekday: session restarts, day kept
    [InlineData("SESSION-2", 0, 0, 0)]  // another weekday: both restart
    [InlineData("", 6, 3, 3)]          // no session id at either start: nothing restarts
    public void Windows_restart_at_start_up_by_session_and_weekday_and_the_totals_survive(string secondSession, int weekday, int session, int day)
    {
        // The third row needs an empty id at the first start too. With "SESSION-1" there, the two
        // starts would differ.
        using var host = new CountersHost(sessionId: secondSession == "" ? "" : "SESSION-1");
        host.Build();
        for (int i = 0; i < 3; i++) host.MediatorInterstitialStarted();

        host.Restart(secondSession);
        // 27 December 2026 is a Sunday, which is day 0. The other rows stay on the host's
        // Saturday, day 6. The clock must be set before Build, which compares the stored day with
        // the current one.
        if (weekday == 0) host.SetLocalNow(new DateTime(2026, 12, 27, 9, 0, 0));
        var counters = host.Build();

        var p = counters.WriteStructure.PersistentImpressionData;
        Assert.Equal(session, p.previous_mopub_interstitial_impressions_session);
        Assert.Equal(day, p.previous_mopub_interstitial_impressions_game_day);
        Assert.Equal(3, p.previous_mopub_interstitial_impressions_game);
        Assert.Equal(3, p.previous_mopub_interstitial_impressions);
        // The fallback of -1 keeps a missing value apart from Sunday's 0.
        Assert.Equal(weekday, Zozidovi.Core.GetInt(XPromoBucketLLE.LAST_STORED_DAY, -1));
    }

    [Fact]
    public void Damaged_saved_counters_give_a_log_line_and_a_fresh_start_and_a_damaged_creative_entry_is_left_out()
    {
        using var host = new CountersHost();
        var lines = new List<string>();
        Action<Engine.LogLevel, string> sink = (_, line) => lines.Add(line);
        Engine.Log.AddSink(sink);
        try
        {
            // The text breaks off inside a name. The 4 that stands complete before the break must
            // not be taken over either.
            Zozidovi.Core.SetString(XPromoBucketLLE.IMPRESSIONS_COUNTER, "{\"previous_mopub_reward_impressions\": 4, \"previous_om");
            // Keys and values are two lists paired by position: "good" has a record, "bad" has
            // null, and the last record has a null key. Only the first pair is usable.
            Zozidovi.Core.SetString(XPromoBucketLLE.PLAYER_CREATIVES_COUNTER,
                "{\"key\": [\"good\", \"bad\", null], \"value\": [{\"interstitial\": {\"impressions\": 2, \"clicks\": 1, \"ctr\": 0}}, null, {}]}");
            var counters = host.Build();

            Assert.Equal(0, counters.WriteStructure.PersistentImpressionData.previous_mopub_reward_impressions);
            Assert.Contains(lines, l => l.Contains("saved impression counters are unreadable"));
            var creatives = counters.GetStoredCreatives();
            Assert.Equal(new[] { "good" }, creatives.Keys);
            // The saved rate is 0, yet the result is 1 click / 2 impressions = 0.5, so the rate is
            // worked out from the counts and not read from the saved field.
            Assert.Equal(0.5f, counters.WriteStructure.CreativesStore.ReturnXpromoInterstitialCTR("good"));
            // The saved entry has no reward part. It must come back as zero counts, not as null.
            Assert.Equal(0, creatives["good"].reward.impressions);

            host.MediatorRewardedStarted(); // counting goes on and saves a whole record again
            var saved = Engine.Storage.PlainJson.FromJson<Impression>(Zozidovi.Core.GetString(XPromoBucketLLE.IMPRESSIONS_COUNTER, ""));
            Assert.Equal(1, saved.previous_mopub_reward_impressions);
        }
        finally
        {
            // The log is static, so a sink left behind would go on collecting lines from later
            // tests.
            Engine.Log.RemoveSink(sink);
        }
    }
}
