/*
 * Checks the impression records that follow an ad from its load to its payment, and the analytics
 * events made from them. Some tests play a scripted show on the simulated SDK and pick a record's
 * events out of the host's event list by unique id. Others fill an ISImpressionDataWrapper by
 * hand, then send it through the adapter or read its values, to check the field mapping and the
 * load time. An id must be taken from the pending record before the show, because the adapter puts
 * a new record in its place afterwards.
 */
using TLAds.Ads;
using TLAnalytics.Analytics;
using Vendors.Mediation;

namespace Hoplark.Tests.Ads;

public class ImpressionDataTests
{
    /// <summary>
    /// Impressions keeps only these events and the flushes, so other analytics sent in between do
    /// not disturb the order checks.
    /// </summary>
    static readonly string[] ImpressionEvents = { "ad_impression_loaded", "ad_impression_early", "ad_impression", "ad_impression_error" };

    /// <summary>
    /// An entry without a schema gives a null name and a null id. That is why a flush appears as
    /// null at the end of an expected list of names.
    /// </summary>
    static List<(string kind, string name, string id)> Impressions(AdsHost host) => host.Events
        .Where(e => e.kind == "flush" || ImpressionEvents.Contains(e.schema?.EventName))
        .Select(e => (e.kind, e.schema?.EventName, e.schema == null ? null : AdsHost.Value(e.schema, "app_ad_unique_id")))
        .ToList();

    /// <summary>An interstitial loaded and due, watched to its end when shown; <paramref name="pendingId"/> is its impression's id.</summary>
    static AdsHost LoadedInterstitial(out string pendingId)
    {
        var host = AdsHost.Start();
        host.StepUntilLoaded();
        // Until the start delays have passed, a request is refused with START_DELAY and no ad
        // would show.
        host.PassStartDelays();
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        pendingId = host.Adapter.PendingIntImpressionData.GetAdUniqueID();
        return host;
    }

    [Fact]
    public void An_interstitial_carries_one_id_through_loaded_early_and_paid_and_only_the_paid_one_is_flushed()
    {
        using var host = LoadedInterstitial(out string pendingId);

        host.Ads.TryToShowInterstitial("before_money_earned", null, false);
        host.Step(3);

        // A flush has no id to match, so it is let in by its kind. Events of other records, such
        // as the rewarded video's, drop out.
        var seen = Impressions(host).Where(e => e.kind == "flush" || e.id == pendingId).ToList();
        Assert.Equal(new[] { "ad_impression_loaded", "ad_impression_early", "ad_impression", null }, seen.Select(e => e.name));
        Assert.Equal("flush", seen[3].kind);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", pendingId);
        var shown = host.Named("ad_interstitial").First();
        Assert.Equal(pendingId, AdsHost.Value(shown, "app_ad_unique_id")); // the ad event is stamped with the same id
    }

    [Fact]
    public void An_interstitial_cleared_before_its_show_still_sends_its_early_impression_with_its_id()
    {
        using var host = LoadedInterstitial(out string pendingId);

        host.Adapter.ClearInterstitial();            // a clear pop-up closed while the ad waited, loaded
        host.Ads.TryToShowInterstitial("before_money_earned", null, false);
        host.Step(3);

        // If the clear had replaced the record, the early and paid events would carry another id
        // and this filter would leave only the loaded event.
        var seen = Impressions(host).Where(e => e.id == pendingId).Select(e => e.name).ToList();
        Assert.Equal(new[] { "ad_impression_loaded", "ad_impression_early", "ad_impression" }, seen);
        Assert.Equal(pendingId, AdsHost.Value(host.Named("ad_interstitial").First(), "app_ad_unique_id"));
    }

    [Theory]
    [InlineData("rewarded_video", "reward")]
    [InlineData("interstitial", "interstitial")]
    [InlineData("banner", "banner")]
    [InlineData("playable", "playable")] // unknown: passed unchanged
    public void The_event_carries_the_revenue_in_dollars_and_the_standard_format(string adUnit, string format)
    {
        using var host = AdsHost.Start();
        var record = new ISImpressionDataWrapper();
        record.StartLoad();
        record.AdLoaded(new MediationAdInfo("auction-7", adUnit, "DE", "NetworkX", 0.0123, "BID"));

        host.Adapter.SendCustomImpressionData<AdImpressionStandardSchema>(record, false);

        var e = Assert.Single(host.Named("ad_impression")).GetDataDictionary();
        // The cast unboxes, so it also fails if the revenue is stored as a float or a decimal.
        Assert.Equal(0.0123, (double)e["app_ad_publisher_revenue"]);
        Assert.Equal("USD", e["app_ad_currency"]);
        Assert.Equal(format, e["app_ad_unit_format"]);
        Assert.Equal("IronSource", e["app_ad_context"]);
        Assert.Equal("auction-7", e["app_ad_impression_id"]);
        Assert.Equal(("DE", "BID", "NetworkX"), ((string)e["app_ad_country"], (string)e["app_ad_precision"], (string)e["app_ad_network_name"]));
        Assert.False(e.ContainsKey("app_ad_group_id") || e.ContainsKey("app_ad_network_placement_id")); // empty texts are left out
        var json = (string)e["app_ad_mopub_json"];
        // The default text of a C# record begins with its type name and a space, so this fails if
        // such text were sent in place of JSON.
        Assert.DoesNotContain(nameof(MediationAdInfo) + " ", json);
        Assert.Contains("auction-7", json);
    }

    [Fact]
    public void A_record_without_ad_info_sends_nothing_and_reads_empty()
    {
        using var host = AdsHost.Start();
        var record = new ISImpressionDataWrapper();
        // The record has started no load and has no ad info. The host has not been stepped either,
        // so any event in its list would come from this call.
        host.Adapter.SendCustomImpressionData<AdImpressionErrorSchema>(record, true);

        Assert.Empty(host.Events);
        Assert.Equal("empty", record.GetJsonRepresentation());
        Assert.Equal(0.0, record.GetRevenue());
        record.AdPaid(new MediationAdInfo("a", "interstitial", null, null, null, null));
        Assert.Equal(0.0, record.GetRevenue()); // no revenue reported counts as 0
    }

    [Theory]
    [InlineData(true, 2000)]  // 10 s in the background do not count
    [InlineData(false, 12000)] // a resume with no pause recorded changes nothing
    public void The_load_time_leaves_out_the_pauses(bool paused, long expected)
    {
        using var host = AdsHost.Start();
        var record = new ISImpressionDataWrapper();
        record.StartLoad();
        if (paused) record.OnApplicationPause(true);
        // The clock moves 12 s in all between StartLoad and AdLoaded. With the pause recorded, 12
        // - 10 leaves 2 s, or 2000 ms; without it the whole 12000 ms count.
        host.Clock.Advance(10);
        record.OnApplicationPause(false);
        host.Clock.Advance(2);
        record.AdLoaded(new MediationAdInfo("a", "interstitial", null, null, 0.01, null));

        Assert.Equal(expected, record.GetLoadDuration());
    }

    [Fact]
    public void The_adapter_passes_pauses_down_to_the_pending_records()
    {
        using var host = AdsHost.Start();
        // A delay longer than the pause keeps both loads open while the application is paused and
        // resumed.
        host.Sdk.LoadDelaySeconds = 12f;
        host.Step(2); // started; both loads are under way
        var record = host.Adapter.PendingRVImpressionData;
        Assert.True(record.IsLoading);
        host.Ads.DoOnApplicationPause(true);
        host.Clock.Advance(10);
        host.Ads.DoOnApplicationPause(false);
        host.StepSeconds(13);

        // The 10 s advance counts towards the 12 s delay, so the load ends about 2 s after the
        // resume: 12 s less 10 s paused. The extra 200 ms leave room for the frames stepped around
        // it.
        Assert.InRange(host.Adapter.PendingRVImpressionData.GetLoadDuration(), 2000, 2200);
        Assert.Contains("OnPause", host.Sdk.Calls);
    }

    [Fact]
    public void Each_banner_impression_has_its_own_id_and_is_never_flushed()
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        host.Ads.EnableBannerAds(true);
        host.StepSeconds(5.5);
        host.Ads.EnableBannerAds(false);
        // The first wait is already over, so this switch-on loads at once and the few steps below
        // are enough for a second banner.
        host.Ads.EnableBannerAds(true);
        host.Step(3);

        var banners = host.Named("ad_impression").Where(s => AdsHost.Value(s, "app_ad_unit_format") == "banner").ToList();
        Assert.Equal(2, banners.Count);
        Assert.NotEqual(AdsHost.Value(banners[0], "app_ad_unique_id"), AdsHost.Value(banners[1], "app_ad_unique_id"));
        // No interstitial or rewarded video is shown here, so a flush could only have come from a
        // banner.
        Assert.DoesNotContain(host.Events, e => e.kind == "flush");
    }

    [Fact]
    public void A_rewarded_show_failure_sends_the_error_event_of_its_record()
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        string id = host.Adapter.PendingRVImpressionData.GetAdUniqueID();
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.Fail(3, "broken"));

        host.Ads.ShowRewardAdAd("double_game_over", _ => { });
        host.Step(3);

        var error = Assert.Single(host.Named("ad_impression_error"));
        Assert.Equal(id, AdsHost.Value(error, "app_ad_unique_id"));
        // The failed show used up its record; the next load has a new one with its own id.
        Assert.NotEqual(id, host.Adapter.PendingRVImpressionData.GetAdUniqueID());
    }

    [Fact]
    public void A_listener_that_sets_the_ad_unit_type_changes_it_for_the_later_ones()
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        string seen = "unset";
        // Handlers of a C# event run in the order they were added and receive the same data
        // object, so what this one sets is what the next one reads.
        AdsProviderBase.OnRewardedVideoAdStartedEvent += d => d.SetAdUnitType("reward");
        AdsProviderBase.OnRewardedVideoAdStartedEvent += d => seen = d.AdUnitType;
        CoreAdImpressionData data = null;
        AdsProviderBase.OnRewardedVideoAdStartedEvent += d => data = d;
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());
        string id = host.Adapter.PendingRVImpressionData.GetAdUniqueID();

        host.Ads.ShowRewardAdAd("double_game_over", _ => { });
        host.Step(3);

        Assert.Equal("reward", seen);
        // The location is the placement that was asked for, and the identifier is the id of the
        // record that was pending before the show.
        Assert.Equal(("double_game_over", id, 0.01f), (data.location, data.adUnitIdentifier, data.cost));
    }
}
