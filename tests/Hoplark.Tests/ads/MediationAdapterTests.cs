/*
 * Checks how the adapter drives the mediation SDK: start-up order and consent, load retries, the
 * pairing of reward and close, banner calls, and which impression record a show uses. The tests
 * queue scripts for coming loads and shows, call the adapter or the ads manager above it, step
 * time, and read the SDK's call list and counters or the static events of AdsProviderBase. Scripts
 * are used up in the order they were queued, so each must be in place before the load or show it
 * is meant for.
 */
using Engine;
using TLAds.Ads;
using Vendors.Mediation;

namespace Hoplark.Tests.Ads;

public class MediationAdapterTests
{
    [Theory]
    [InlineData(false, false, new[] { "SetNetworkStateTracking", "SetManualRewardedLoading", "Initialize" }, null)]
    [InlineData(true, false, new[] { "SetNetworkStateTracking", "SetManualRewardedLoading", "SetConsent", "Initialize" }, false)]
    [InlineData(true, true, new[] { "SetNetworkStateTracking", "SetManualRewardedLoading", "SetConsent", "Initialize" }, true)]
    public void Start_up_calls_the_sdk_in_order_and_passes_consent_only_once_answered(bool answered, bool given, string[] calls, bool? consent)
    {
        using var host = StartWithConsent(answered, given);

        // Compares only as many calls as the row lists, so later calls such as loads do not
        // matter. In the first row Initialize comes straight after the two settings, with no
        // SetConsent between them.
        Assert.Equal(calls, host.Sdk.Calls.Take(calls.Length));
        Assert.Equal(consent, host.Sdk.Consent);
        Assert.True(host.Sdk.NetworkStateTracking && host.Sdk.ManualRewardedLoading);
        Assert.Equal(new[] { MediationAdUnits.REWARDED_VIDEO, MediationAdUnits.INTERSTITIAL, MediationAdUnits.BANNER }, host.Sdk.AdUnits);
    }

    /// <summary>
    /// Folds two flags into three states: null for a question not yet answered, whatever given
    /// says, and otherwise the answer itself.
    /// </summary>
    static AdsHost StartWithConsent(bool answered, bool given) => AdsHost.StartWithConsent(answered ? given : null);

    [Fact]
    public void Clearing_the_interstitial_while_it_shows_changes_nothing_and_its_close_loads_once()
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        var adapter = host.Adapter;
        adapter.ShowInterstitial("before_money_earned", null);
        var showing = adapter.PendingIntImpressionData;
        int loads = host.Sdk.InterstitialLoadRequests;

        // The showing ad still needs its record for the events that follow, so a clear at this
        // time must neither replace it nor start a load.
        adapter.ClearInterstitial();
        host.Step(2);
        Assert.Same(showing, adapter.PendingIntImpressionData);
        Assert.Equal(loads, host.Sdk.InterstitialLoadRequests);

        host.StepSeconds(3);
        // The close is what brings in the new record, together with the one load it belongs to.
        Assert.NotSame(showing, adapter.PendingIntImpressionData);
        Assert.Equal(loads + 1, host.Sdk.InterstitialLoadRequests);
        var next = adapter.PendingIntImpressionData;
        Assert.True(adapter.IsInterstitialReady());
        adapter.ClearInterstitial(); // the next ad is loaded: it keeps its record for its own show
        Assert.Same(next, adapter.PendingIntImpressionData);
    }

    [Fact]
    public void Clearing_a_loaded_interstitial_that_has_not_shown_keeps_its_impression_record_for_its_show()
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        var adapter = host.Adapter;
        var loaded = adapter.PendingIntImpressionData;
        int loads = host.Sdk.InterstitialLoadRequests;

        adapter.ClearInterstitial();      // the clear pop-up closed before the ad was shown
        host.Step(2);
        // The ad in hand will still be shown, so it keeps the record whose id its loaded event
        // carried.
        Assert.Same(loaded, adapter.PendingIntImpressionData);
        Assert.Equal(loads, host.Sdk.InterstitialLoadRequests);
        Assert.True(adapter.IsInterstitialReady());
    }

    [Fact]
    public void A_later_consent_update_reaches_the_sdk_only_when_answered()
    {
        using var host = AdsHost.Start();
        // The call only prompts the adapter to pass on what the consent manager holds. With no
        // manager, or no answer yet, nothing reaches the SDK, and further down a false argument
        // leaves the stored true in place.
        host.Ads.SetConsent(true);
        Assert.Null(host.Sdk.Consent);
        host.Consent(null);               // the consent manager starts, its question not answered yet
        Assert.Null(host.Sdk.Consent);

        host.Consent(true);
        host.Ads.SetConsent(false); // the argument is not what is passed
        Assert.True(host.Sdk.Consent);
    }

    [Fact]
    public void The_app_key_and_placements_never_reach_the_log()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        Log.AddSink(sink);
        try
        {
            using var host = AdsHost.Start(s => s.adSettingsIronSource = new TLGameSettings.GameSettings.AdSettingsIronSource { appKeyAndroid = "secret-app-key-1234" });
            host.StepUntilLoaded();
            host.PassStartDelays();
            host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());
            host.Ads.ShowRewardAdAd("double_game_over", _ => { });
            host.StepSeconds(4);
            Assert.Equal("secret-app-key-1234", host.Sdk.AppKey); // the SDK got it
        }
        finally
        {
            // The log is shared by the whole process, so a sink left in place would go on
            // collecting lines from other tests.
            Log.RemoveSink(sink);
        }
        // Shows that the sink did receive the line about the app key; with an empty list the check
        // below would pass without testing anything.
        Assert.Contains(lines, l => l.Contains("app key", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("secret-app-key-1234", StringComparison.Ordinal) || l.Contains("double_game_over", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_failures_retry_after_2_4_8_16_32_64_64_seconds_and_a_ready_load_starts_again_at_2()
    {
        using var host = AdsHost.Start();
        // Queues nine loads: seven that fail, one that fills, and one more failure for the load
        // that follows the failed show.
        for (int i = 0; i < 7; i++) host.Sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail());
        host.Sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fill());
        host.Sdk.ScriptLoad(MediationAdUnits.INTERSTITIAL, MediationLoadScript.Fail());
        var loads = new List<double>();
        AdsProviderBase.OnInterstitialAdLoadEvent += () => loads.Add(host.Loop.Time.RealSinceStartup);
        var failures = new List<string>();
        AdsProviderBase.OnInterstitialAdLoadFailedEvent += failures.Add;

        host.Loop.Time.Scale = 0f; // the waits count real time
        // Eight loads have seven waits between them, which add up to 2 + 4 + 8 + 16 + 32 + 64 + 64
        // = 190 s. The limit ends the test if a retry does not come.
        Assert.True(host.Loop.StepUntil(() => loads.Count == 8, 20_000));
        // Pairs each load time with the next one, so every entry is the wait between two loads in
        // a row.
        var waits = loads.Zip(loads.Skip(1), (a, b) => (int)Math.Round(b - a)).ToArray();
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64 }, waits);
        Assert.Equal(7, failures.Count);
        Assert.Contains("509", failures[0]);

        Assert.True(host.Loop.StepUntil(() => host.Adapter.IsInterstitialReady(), 100));
        host.Sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.Fail(1));
        host.Adapter.ShowInterstitial("before_money_earned", null);
        // The show failure loads again; that load fails, and its retry waits 2 s again.
        Assert.True(host.Loop.StepUntil(() => loads.Count == 10, 1000));
        // loads[8] is the load asked for after the failed show and loads[9] its retry. Had the
        // filled load not reset the wait, this would be 64.
        Assert.Equal(2, (int)Math.Round(loads[9] - loads[8]));
    }

    /// <summary>
    /// After a close without a reward, the adapter waits half a second before it reports a skip. A
    /// reward 0.3 s after the close still counts as rewarded, with no skip. At 0.8 s the skip has
    /// already gone out and the reward is dropped, so a show is not counted both ways.
    /// </summary>
    [Theory]
    [InlineData("reward-then-close", 1, 0)]
    [InlineData("close-then-reward-0.3", 1, 0)]
    [InlineData("close-alone", 0, 1)]
    [InlineData("close-then-reward-0.8", 0, 1)] // too late for the pairing
    public void Reward_and_close_pair_within_half_a_second(string course, int rewarded, int skipped)
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        int r = 0, s = 0;
        AdsProviderBase.OnRewardedVideoAdRewardedEvent += () => r++;
        AdsProviderBase.OnRewardedVideoAdSkippedEvent += () => s++;
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, course switch
        {
            "reward-then-close" => MediationShowScript.WatchToEnd(),
            "close-then-reward-0.3" => MediationShowScript.CloseThenReward(0.3f),
            "close-then-reward-0.8" => MediationShowScript.CloseThenReward(0.8f),
            _ => MediationShowScript.CloseWithoutReward(),
        });
        host.Loop.Time.Scale = 0f; // the earnings pop-up may hold time still: the pairing still ends

        host.Adapter.ShowRewardedVideo("double_game_over", null);
        host.StepSeconds(5);

        Assert.Equal((rewarded, skipped), (r, s));
    }

    [Fact]
    public void A_late_reward_is_not_credited_to_the_next_show()
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        var results = new List<AdsManager.VideoResult>();
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.CloseThenReward(0.8f));
        host.Ads.ShowRewardAdAd("double_game_over", results.Add);
        host.StepSeconds(5);
        // The second show needs a video of its own, so the test waits until the next one has
        // loaded.
        Assert.True(host.Loop.StepUntil(() => host.Adapter.IsRewardedVideoAvailable("x"), 200));

        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.CloseWithoutReward());
        host.Ads.ShowRewardAdAd("double_game_over", results.Add);
        host.StepSeconds(5);

        // If the late reward of the first show had been kept, the second, closed without a reward,
        // would come out as finished.
        Assert.Equal(new[] { AdsManager.VideoResult.Skipped, AdsManager.VideoResult.Skipped }, results);
    }

    [Fact]
    public void After_a_rewarded_show_failure_the_next_video_is_loaded()
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        int loadsBefore = host.Sdk.RewardedLoadRequests;
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.Fail(1, "broken"));
        var codes = new List<(int, string)>();
        AdsProviderBase.OnRewardedVideoAdShowFailedEvent += (c, d) => codes.Add((c, d));

        host.Adapter.ShowRewardedVideo("double_game_over", null);
        host.Step(3);

        Assert.Equal(new[] { (1, "broken") }, codes);
        // Exactly one more load: the failed show asks for the next video itself, without a call
        // from outside.
        Assert.Equal(loadsBefore + 1, host.Sdk.RewardedLoadRequests);
        Assert.True(host.Loop.StepUntil(() => host.Adapter.IsRewardedVideoAvailable("x"), 10));
    }

    [Fact]
    public void Shows_call_their_callbacks_around_the_sdk_and_not_at_all_without_an_ad()
    {
        using var host = AdsHost.Start();
        var order = new List<string>();
        host.Adapter.ShowInterstitial("before_money_earned", () => order.Add("interstitial callback"));
        Assert.Empty(order); // nothing loaded yet: neither shown nor called back

        host.StepUntilLoaded();
        // The count is read inside the callback and tells which came first. 0 means the rewarded
        // callback runs before the SDK is asked to show; the 1 below means the interstitial
        // callback runs after.
        host.Adapter.ShowRewardedVideo("double_game_over", () => order.Add("rewarded callback " + host.Sdk.Calls.Count(c => c == "ShowRewardedVideo")));
        host.StepSeconds(5);
        host.Adapter.ShowInterstitial("before_money_earned", () => order.Add("interstitial callback " + host.Sdk.Calls.Count(c => c == "ShowInterstitial")));

        Assert.Equal(new[] { "rewarded callback 0", "interstitial callback 1" }, order);
    }

    [Fact]
    public void Banner_calls_before_the_sdk_has_started_are_dropped_and_destroy_without_banners_calls_nothing()
    {
        using var host = AdsHost.Start();
        host.Adapter.LoadBanner(); // before the initialisation notice
        host.StepUntilLoaded();
        // Still 0 once the SDK has started, so the early request was dropped and not kept for
        // later.
        Assert.Equal(0, host.Sdk.BannerLoadRequests);

        // No banner has been loaded, so the adapter does not pass the destroy on. The same call
        // further down, after a load, does reach the SDK.
        host.Adapter.DestroyBanner();
        Assert.DoesNotContain("DestroyBanner", host.Sdk.Calls);

        host.Adapter.SetBannerPosition(AdSystemBanners.BannerPosition.TOP);
        host.Adapter.LoadBanner();
        Assert.Equal(1, host.Sdk.BannerLoadRequests);
        Assert.Equal(MediationBannerPosition.TOP, host.Sdk.BannerPosition);
        host.Adapter.DestroyBanner();
        Assert.Contains("DestroyBanner", host.Sdk.Calls);
    }
}
