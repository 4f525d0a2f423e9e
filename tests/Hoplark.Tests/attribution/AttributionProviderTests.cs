/*
 * Checks how the attribution manager and its provider decide to start the SDK, react to consent,
 * and pass on cross-promotion clicks and impressions. Each test builds an AttributionHost, which
 * prepares save data, settings and a recording SDK. Boot then runs the consent and attribution
 * steps, and BootAndStart also steps the loop twice so that the SDK's start report and conversion
 * data arrive. Boot count, install age and start-up consent have to be in place before Boot,
 * because the start is decided there. Later actions go through the facade or static events, and
 * the assertions read the host's Sdk, SaveData and Events.
 */
using System.Text.Json;
using Engine;
using TLAttribution.Attribution;
using TLCore;
using TLCore.SaveData;
using TLServer.Server;
using Vendors.Attribution;

namespace Hoplark.Tests.Attribution;

public class AttributionProviderTests
{
    /// <summary>
    /// 48 hours is 172,800,000 ms, the unit in which the host takes the install age.
    /// </summary>
    const long H48 = 48 * AttributionHost.HOUR;

    /// <summary>
    /// The gate needs a first boot or a saved migration flag, and an install age below the limit.
    /// Without a settings group the limit is 2500 × 3,600,000 = 9,000,000,000 ms, so that exact age
    /// is closed and one millisecond less is open. The two conditions differ in what they leave
    /// behind: an install that is too old still gets the flag saved, an unmigrated third boot does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0, false, null, 0L, true, true)]                    // first launch: the flag is saved, the SDK starts
    [InlineData(2, false, null, 0L, false, false)]                  // boot 3 before this attribution existed: never
    [InlineData(2, true, null, 0L, true, true)]                     // boot 3 of an installation that already migrated
    [InlineData(0, false, null, 9_000_000_000L, false, true)]       // no group: 2500 hours, exactly that old
    [InlineData(0, false, null, 8_999_999_999L, true, true)]
    [InlineData(0, false, 48, H48, false, true)]                    // 48 hours: exactly 48 hours old no longer starts
    [InlineData(0, false, 48, H48 - 1, true, true)]                 // one ms younger does
    public void The_start_gate_decides_once_per_launch(int earlierBoots, bool migrated, int? hours, long installAge, bool initialises, bool flagSaved)
    {
        // A null hours value leaves the whole group null, which is what brings in the built-in
        // limit.
        using var host = new AttributionHost(s => s.appsFlyerAttributionSettings = hours.HasValue ? AttributionHost.Group(hours.Value) : null,
            earlierBoots, installAge, migrated);
        // No frame is stepped, since initialising and starting both happen inside Boot; only the
        // SDK's report of the start waits for the loop.
        host.Boot();

        Assert.Equal(initialises, host.Sdk.IsInitialised);
        Assert.Equal(initialises, host.Sdk.IsStarted);
        Assert.Equal(flagSaved, host.SaveData.GetBool(BucketAttribution.MIGRATED_TO_APPSFLYER, null, false));
        Assert.Equal(initialises, AppsFlyerEventsListener.Instance != null);
    }

    /// <summary>
    /// An unmigrated third boot keeps the gate closed. The click callback must still be answered,
    /// with false and no link, or a caller waiting for it would hang; impressions and level events
    /// simply vanish. The empty call list shows that not even the customer id was set.
    /// </summary>
    [Fact]
    public void A_closed_gate_leaves_clicks_unattributed_and_drops_impressions()
    {
        using var host = new AttributionHost(earlierBoots: 2);
        host.BootAndStart();
        var answers = new List<(bool, string)>();

        Zozidovi.Attribution.AttributeCrossPromoClick(new CrossPromoAttributionInfo("app", "camp"), (ok, link) => answers.Add((ok, link)));
        Zozidovi.Attribution.AttributeCrossPromoImpression(new CrossPromoAttributionInfo("app", "camp"));
        Zozidovi.Attribution.SendLevelAchievedEvent(3);

        Assert.Equal(new[] { (false, (string)null) }, answers);
        Assert.Empty(host.Sdk.Calls);
    }

    /// <summary>
    /// Follows one ordinary first launch through Boot and two frames. The customer id has to be set
    /// before initSdk, and initSdk before startSdk, so the first three calls are compared in order.
    /// </summary>
    [Fact]
    public void Start_up_gives_the_SDK_its_key_the_customer_id_and_a_listener_then_reports_the_start()
    {
        using var host = new AttributionHost();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        // The sink collects the log lines written during start-up, to show that neither the
        // developer key nor the customer id appears in them. It is removed in the finally block so
        // that it does not outlive a failing boot.
        Log.AddSink(sink);
        try { host.BootAndStart(); }
        finally { Log.RemoveSink(sink); }

        var sdk = host.Sdk;
        Assert.Equal(new[] { "setCustomerUserId", "initSdk", "startSdk" }, sdk.Calls.Take(3));
        Assert.Matches("^[A-Za-z0-9]{22}$", sdk.DeveloperKey);
        Assert.Equal("", sdk.AppId);
        Assert.DoesNotContain(lines, l => l.Contains(sdk.DeveloperKey));
        Assert.DoesNotContain(lines, l => l.Contains(sdk.CustomerUserId));

        using (var id = JsonDocument.Parse(sdk.CustomerUserId))
        {
            Assert.Equal(TLCore.Utils.VendorID.get, id.RootElement.GetProperty("vendorID").GetString());
            Assert.True(id.RootElement.TryGetProperty("app_install_id", out _));
        }
        Assert.Contains('\n', sdk.CustomerUserId);   // pretty-printed

        var listener = AppsFlyerEventsListener.Instance;
        Assert.Equal(AppsFlyerEventsListener.OBJECT_NAME, listener.SceneObject.Name);
        Assert.NotNull(listener.GetComponent<AttributionSdkBehaviour>());
        Assert.Same(host.Loop.Scenes.KeptScene, listener.SceneObject.Scene);
        Assert.Same(listener, sdk.CallbackObject);
        Assert.Equal("sim-device-1", TLAnalytics.Analytics.AnalyticsDeviceInfo.AttributionDeviceId);

        // The start event comes from the SDK's report, not from the startSdk call, and carries the
        // boot count: 0 earlier boots plus this one gives 1.
        var started = Assert.Single(host.Events, e => e.EventName == "game_appsflyer_start_called");
        Assert.Equal(1, Convert.ToInt32(started.GetDataDictionary()["game_boot_count"]));
        Assert.True(host.Provider.AppsFlyerStartCallbackCalled);
        Assert.NotNull(host.Provider.EventsManager);
        Assert.Null(host.Provider.ConversionValueManager);
        Assert.Contains(sdk.LogLines, l => l.tag == "onConversionDataSuccess" && l.text == AttributionSdk.ORGANIC_CONVERSION_DATA);
    }

    /// <summary>
    /// The whole tag list is compared, so an extra or reordered callback fails too. The failed
    /// conversion data arrives during BootAndStart; the two simulated app opens come after it.
    /// </summary>
    [Fact]
    public void The_conversion_and_app_open_callbacks_are_logged_under_their_tags()
    {
        using var host = new AttributionHost();
        host.Sdk.ConversionDataSucceeds = false;
        host.BootAndStart();
        host.Sdk.SimulateAppOpen("{\"deep_link\":\"x\"}");
        host.Sdk.SimulateAppOpen("not json", succeeds: false);
        host.Loop.Step(2);

        Assert.Equal(new[] { "onConversionDataFail", "onAppOpenAttribution", "onAppOpenAttributionFailure" }, host.Sdk.LogLines.Select(l => l.tag));
    }

    /// <summary>
    /// Boot sets the id once and each player event sets it again, giving 1 + 1 + 1 = 3. Both events
    /// are sent with a null player, which must not prevent the renewal.
    /// </summary>
    [Fact]
    public void A_new_or_fetched_player_renews_the_customer_user_id()
    {
        using var host = new AttributionHost();
        host.Boot();
        ServerEvents.SendNewPlayerEvent(null);
        ServerEvents.SendGotPlayerEvent(null);

        Assert.Equal(3, host.Sdk.Calls.Count(c => c == "setCustomerUserId"));
    }

    /// <summary>
    /// Only an explicit refusal blocks the start; a missing answer counts as permission at this
    /// point. UserDeclined is therefore the exact opposite of the start in these four rows.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]   // the rules do not apply
    [InlineData(true, false, false, true)]    // they apply, no answer yet
    [InlineData(true, true, true, true)]      // agreed
    [InlineData(true, true, false, false)]    // refused: never started
    public void Consent_at_start_up_decides_the_start(bool applies, bool answered, bool given, bool starts)
    {
        using var host = new AttributionHost { Consent = (applies, answered, given) };
        host.BootAndStart();

        Assert.Equal(starts, host.Sdk.IsStarted);
        Assert.Equal(starts, host.Events.Any(e => e.EventName == "game_appsflyer_start_called"));
        Assert.Equal(!starts, host.Provider.UserDeclined);
    }

    /// <summary>
    /// A refusal that arrives before the start report is held until that report comes. With
    /// reportFirst false the SDK is still running right after the event and stops during the next
    /// two frames.
    /// </summary>
    [Theory]
    [InlineData(false)]   // refused before the start report: stopped when it comes
    [InlineData(true)]    // refused after it: stopped at once
    public void A_later_refusal_stops_the_SDK_once_it_reported_its_start(bool reportFirst)
    {
        using var host = new AttributionHost { Consent = (true, false, false) };
        host.Boot();
        if (reportFirst) host.Loop.Step(2);

        // Setting Consent only stores the answer; the provider learns of the change through the
        // event sent next, so the order matters.
        host.Consent = (true, true, false);
        TLGDPR.GDPR.GDPREvents.SendGDPRCanTrackEvent(false);
        Assert.Equal(reportFirst, host.Sdk.IsStopped);

        host.Loop.Step(2);
        Assert.True(host.Sdk.IsStopped);
        // Exactly one stop is expected on either path, even though both the refusal and the start
        // report can lead to it.
        Assert.Single(host.Sdk.Calls, "stop(true)");

        host.Consent = (true, true, true);   // a stopped SDK stays stopped for the launch
        TLGDPR.GDPR.GDPREvents.SendGDPRCanTrackEvent(true);
        Assert.Single(host.Sdk.Calls, "startSdk");
    }

    /// <summary>
    /// Here the SDK was never started, so a later consent can still start it, unlike after a stop.
    /// The frames stepped afterwards deliver the start report, which must not bring back the
    /// earlier refusal as a stop.
    /// </summary>
    [Fact]
    public void A_consent_after_a_refusal_at_start_up_starts_the_SDK_and_keeps_it_running()
    {
        using var host = new AttributionHost { Consent = (true, true, false) };
        host.BootAndStart();
        Assert.False(host.Sdk.IsStarted);

        host.Consent = (true, true, true);
        TLGDPR.GDPR.GDPREvents.SendGDPRCanTrackEvent(true);
        host.Loop.Step(2);

        Assert.True(host.Sdk.IsStarted);
        Assert.False(host.Sdk.IsStopped);
        Assert.True(host.Provider.AppsFlyerStartCallbackCalled);
        Assert.DoesNotContain("stop(true)", host.Sdk.Calls);
    }

    /// <summary>
    /// Says whether the SDK hands over the store link from inside the click call or on a later
    /// frame.
    /// </summary>
    public enum LinkTiming { Later, DuringCall }

    [Theory]
    [InlineData(LinkTiming.Later, true, null)]        // answered right after the SDK call; the later link changes nothing
    [InlineData(LinkTiming.DuringCall, true, AttributionSdk.STORE_LINK_BASE + "app.promoted?c=spring")]
    public void A_click_after_the_start_is_answered_once(LinkTiming timing, bool success, string link)
    {
        using var host = new AttributionHost();
        host.Sdk.ReportsStoreLinkDuringCall = timing == LinkTiming.DuringCall;
        host.BootAndStart();
        var info = new CrossPromoAttributionInfo("app.promoted", "spring");
        info.SetParameter("af_sub2", "ad-7");
        var answers = new List<(bool, string)>();

        Zozidovi.Attribution.AttributeCrossPromoClick(info, (ok, l) => answers.Add((ok, l)));
        // The extra frames give a late link time to arrive; a second answer to the same click
        // would then show up in the list.
        host.Loop.Step(3);

        Assert.Equal(new[] { (success, link) }, answers);
        var click = Assert.Single(host.Sdk.Clicks);
        Assert.Equal(("app.promoted", "spring", "ad-7"), (click.AppId, click.Campaign, click.Parameters["af_sub2"]));
    }

    /// <summary>
    /// A null record is answered with false and never reaches the SDK, and a null callback beside
    /// it must not throw. Of the two impressions only the one with a record is passed on.
    /// </summary>
    [Fact]
    public void A_click_without_a_record_is_not_attributed_and_impressions_reach_the_SDK()
    {
        using var host = new AttributionHost();
        host.BootAndStart();
        var answers = new List<(bool, string)>();

        Zozidovi.Attribution.AttributeCrossPromoClick(null, (ok, l) => answers.Add((ok, l)));
        Zozidovi.Attribution.AttributeCrossPromoClick(null, null);
        Zozidovi.Attribution.AttributeCrossPromoImpression(null);
        Zozidovi.Attribution.AttributeCrossPromoImpression(new CrossPromoAttributionInfo("app", "camp"));

        Assert.Equal(new[] { (false, (string)null) }, answers);
        Assert.Empty(host.Sdk.Clicks);
        Assert.Equal(("app", "camp"), (host.Sdk.Impressions.Single().AppId, host.Sdk.Impressions.Single().Campaign));
    }

    /// <summary>
    /// Cross-promotion code uses its own link class, so this checks that its calls end at the same
    /// SDK. The click is answered without stepping a frame, hence the null link.
    /// </summary>
    [Fact]
    public void The_cross_promotion_side_reaches_the_SDK_through_the_facade()
    {
        using var host = new AttributionHost();
        host.BootAndStart();
        var answers = new List<(bool, string)>();

        TLXPromo.XPromoAds.XPromoAttributionLink.AttributeCrossPromoClick(new CrossPromoAttributionInfo("app", "camp"), (ok, l) => answers.Add((ok, l)));
        TLXPromo.XPromoAds.XPromoAttributionLink.AttributeCrossPromoImpression(new CrossPromoAttributionInfo("app", "camp"));

        Assert.Equal(new[] { (true, (string)null) }, answers);
        Assert.Single(host.Sdk.Clicks);
        Assert.Single(host.Sdk.Impressions);
    }

    /// <summary>
    /// Boot is not called, so two unready states can be tried: a facade that was given no manager,
    /// and a manager whose provider was not created. Each answers its click with false once, and
    /// the remaining calls pass without effect or exception.
    /// </summary>
    [Fact]
    public void Without_an_attribution_manager_the_facade_answers_a_click_as_unattributed()
    {
        using var host = new AttributionHost();
        var access = new Zozidovi.AttributionAccess();
        var manager = new AttributionManager();
        var answers = new List<(bool, string)>();

        access.AttributeCrossPromoClick(new CrossPromoAttributionInfo("a", "c"), (ok, l) => answers.Add((ok, l)));
        manager.AttributeCrossPromoClick(new CrossPromoAttributionInfo("a", "c"), (ok, l) => answers.Add((ok, l)));
        access.AttributeCrossPromoImpression(null);
        access.SendLevelAchievedEvent(1);
        manager.DoOnApplicationPause(true);

        Assert.Equal(new[] { (false, (string)null), (false, (string)null) }, answers);
        Assert.Empty(host.Sdk.Calls);
    }
}
