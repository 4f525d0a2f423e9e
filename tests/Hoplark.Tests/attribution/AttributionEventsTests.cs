/*
 * Follows level and ad events on their way to the attribution SDK and checks what arrives in the
 * host's SentEvents. The settings group lists event names with an enabled flag, and that list
 * decides which events pass. Level events also need the provider's start report, so those tests
 * boot the host and let it start before sending, while ad events come from ads played on the
 * host's mediation SDK. The last test covers a separate path, a saved count of watched ads that
 * logs milestones to MobileAnalytics.
 */
using TLAttribution.Attribution;
using TLCore;
using TLGameCore.Events;
using TLGameSettings.GameSettings;
using Vendors.CrashReporter;
using Vendors.Mediation;

namespace Hoplark.Tests.Attribution;

public class AttributionEventsTests
{
    /// <summary>
    /// Enables each name given. An event left out has no entry and is therefore not sent, as the
    /// empty-list row below shows.
    /// </summary>
    static GameSettings.AppsFlyerAttributionSettings On(params string[] names) =>
        AttributionHost.Group(2500, names.Select(n => (n, true)).ToArray());

    /// <summary>
    /// Each row pairs a settings list with whether af_ad_view goes out. In the first, the disabled
    /// entry wins although an enabled one with the same name follows. In the second, the entry with
    /// a null name is passed over and the search goes on. An empty or null list sends nothing.
    /// </summary>
    public static TheoryData<CustomEventSettings[], bool> Lists => new()
    {
        { new[] { new CustomEventSettings { eventName = "af_ad_view", enabled = false }, new CustomEventSettings { eventName = "af_ad_view", enabled = true } }, false },
        { new[] { new CustomEventSettings { eventName = null, enabled = false }, new CustomEventSettings { eventName = "af_ad_view", enabled = true } }, true },
        { new[] { new CustomEventSettings { eventName = "AF_AD_VIEW", enabled = true } }, false },   // names compare exactly
        { new CustomEventSettings[0], false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_first_settings_entry_with_the_name_decides(CustomEventSettings[] list, bool sent)
    {
        using var host = new AttributionHost(s => s.appsFlyerAttributionSettings = new() { customEventSettings = list });
        // The events manager is built directly, without booting the host, so the settings list
        // alone decides the result.
        var events = new AppsFlyerEventsManager(host.Sdk, host.Mediation);
        events.SendAdViewedEvent("interstitial");

        Assert.Equal(sent, host.Sent("af_ad_view").Any());
    }

    [Fact]
    public void Without_the_settings_group_nothing_reaches_the_SDK()
    {
        using var host = new AttributionHost(s => s.appsFlyerAttributionSettings = null);
        host.BootAndStart();
        GameCoreEvents.SendLevelCompletedEvent();
        // The level goes through the game event and the ad click is called directly, so both
        // routes are shown to stop without settings.
        host.Provider.EventsManager.SendAdClickedEvent("reward");

        Assert.Empty(host.Sdk.SentEvents);
    }

    [Fact]
    public void A_completed_level_is_sent_as_the_level_before_the_current_one_and_re_announced()
    {
        using var host = new AttributionHost(s => s.appsFlyerAttributionSettings = On("af_level_achieved"));
        host.BootAndStart();
        var announced = new List<(string, Dictionary<string, string>)>();
        AppsFlyerEvents.AppsFlyerRegisteredEvent += (n, p) => announced.Add((n, p));
        // The completed-level event carries no number, so the level sent is derived from the
        // current one: 2 gives an af_level of 1.
        Zozidovi.GameCore.ProgressManager.OverrideLevel(2);

        GameCoreEvents.SendLevelCompletedEvent();
        // A direct call sends its level unchanged, 4 here, and adds the score with eight decimals,
        // so 12.5 becomes 12.50000000. The first event must have no af_score entry at all, since
        // the whole dictionaries are compared.
        Zozidovi.Attribution.SendLevelAchievedEvent(4, 12.5f);

        var sent = host.Sent("af_level_achieved").ToList();
        Assert.Equal(2, sent.Count);
        Assert.Equal(new Dictionary<string, string> { ["af_level"] = "1" }, sent[0].Values);
        Assert.Equal(new Dictionary<string, string> { ["af_level"] = "4", ["af_score"] = "12.50000000" }, sent[1].Values);
        Assert.Equal(new[] { "af_level_achieved", "af_level_achieved" }, announced.Select(a => a.Item1));
    }

    [Fact]
    public void Before_the_start_report_no_level_is_sent_and_after_two_reports_each_is_sent_twice()
    {
        using var host = new AttributionHost(s => s.appsFlyerAttributionSettings = On("af_level_achieved"));
        host.Boot();
        // No start report has arrived yet, so this level is dropped.
        GameCoreEvents.SendLevelCompletedEvent();
        Assert.Empty(host.Sdk.SentEvents);

        host.Loop.Step(2);
        // This is the second report, after the one that arrives during the steps above. Sends add
        // up per report, so the single level completed below reaches the SDK twice.
        host.Sdk.SimulateRequestReport();
        host.Loop.Step(2);
        GameCoreEvents.SendLevelCompletedEvent();

        Assert.Equal(2, host.Sent("af_level_achieved").Count());
    }

    [Fact]
    public void The_mediation_SDK_s_clicks_and_closes_become_ad_click_and_ad_view_events()
    {
        using var host = new AttributionHost(s => s.appsFlyerAttributionSettings = On("af_ad_click", "af_ad_view"));
        host.BootAndStart();
        var ads = host.Mediation;
        ads.Initialize("key", MediationAdUnits.INTERSTITIAL, MediationAdUnits.REWARDED_VIDEO);
        // Initialising takes several loop steps. StepUntil's result is asserted, so a condition
        // that is not met within the limit fails here and not at a later, less clear check.
        Assert.True(host.Loop.StepUntil(() => ads.IsInitialised, 100));
        ads.LoadInterstitial();
        // Only the interstitial is loaded explicitly; the rewarded video becomes available without
        // a load call.
        Assert.True(host.Loop.StepUntil(() => ads.IsInterstitialReady() && ads.IsRewardedVideoAvailable(), 100));

        ads.ShowInterstitial("menu");
        host.Loop.Step(2);
        ads.ClickShowingAd();
        host.Loop.StepSeconds(1.5);
        ads.CloseShowingAd();
        // The first ad must be gone before the next is shown.
        Assert.True(host.Loop.StepUntil(() => !ads.IsShowing, 200));

        ads.ShowRewardedVideo("double");
        host.Loop.Step(2);
        ads.ClickShowingAd();
        host.Loop.StepSeconds(1.5);
        ads.CloseShowingAd();
        host.Loop.StepSeconds(1);

        // The click is sent when it happens and the view only when the ad closes, which gives this
        // order. The af_adrev_ad_type value is the kind of ad, not the "menu" or "double" passed
        // to the show calls.
        Assert.Equal(new[] { ("af_ad_click", "interstitial"), ("af_ad_view", "interstitial"), ("af_ad_click", "reward"), ("af_ad_view", "reward") },
            host.Sdk.SentEvents.Select(e => (e.Name, e.Values["af_adrev_ad_type"])));
        Assert.All(host.Sdk.SentEvents, e => Assert.Equal("USD", e.Values["af_currency"]));
    }

    [Fact]
    public void Every_fifth_provider_ad_is_logged_and_the_count_goes_on_across_launches()
    {
        using var host = new AttributionHost();
        for (int i = 0; i < 7; i++) FirebaseAdsTracker.FirebaseAdWatchedEvent();
        // The count is saved after each ad, not just at a milestone: 7 is stored although only the
        // fifth was logged.
        Assert.Equal(7, host.SaveData.GetInt(TLCore.SaveData.BucketAds.CUSTOM_FIREBASE_AD, null, 0));
        Assert.Equal(new[] { "ads_watched_5" }, MobileAnalytics.Default.LoggedEvents);

        // The next launch reads the saved counter.
        MobileAnalytics.Default = new MobileAnalytics();
        // The new MobileAnalytics starts with an empty log while the save data stays. Eight more
        // ads take the count from 7 to 15, passing 10 and 15; a count begun again at zero would
        // log ads_watched_5 instead.
        for (int i = 0; i < 8; i++) FirebaseAdsTracker.FirebaseAdWatchedEvent();

        Assert.Equal(new[] { "ads_watched_10", "ads_watched_15" }, MobileAnalytics.Default.LoggedEvents);
        Assert.Equal(15, host.SaveData.GetInt(TLCore.SaveData.BucketAds.CUSTOM_FIREBASE_AD, null, 0));
    }
}
