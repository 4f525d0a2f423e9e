/*
 * Tests how a metric such as revenue, impressions, sessions, session time or country becomes a
 * conversion value, and when that value is reported and sent. Host prepares settings and save data
 * without booting, and Calculator builds the manager directly on the host's two SDKs. Building it
 * already evaluates once, so saved totals must be written beforehand and a first report is
 * normally present before a test acts. Reports reads the analytics events, host.Sent the SDK
 * events, and CurrentCv the saved value.
 */
using System.Globalization;
using TLAnalytics.Analytics;
using TLAttribution.Attribution;
using TLCore.SaveData;
using TLGameSettings.GameSettings;
using Vendors.Mediation;

namespace Hoplark.Tests.Attribution;

public class ConversionValueTests
{
    /// <summary>
    /// The default window of 86,400,000 ms is 24 hours. Numeric methods use the float table, the
    /// country method the table of codes.
    /// </summary>
    static GameSettings.AppsFlyerAttributionSettings Group(string method, float[] table = null, bool send = true, int window = 86_400_000, string[] codes = null) => new()
    {
        conversionMethod = method,
        conversionTable = table,
        conversionTableWithStrings = codes,
        sendDataToAppsFlyer = send,
        attributionWindow = window,
    };

    static AttributionHost Host(GameSettings.AppsFlyerAttributionSettings group, long installAge = 0) =>
        new(s => s.appsFlyerAttributionSettings = group, installAgeMs: installAge);

    static AppsFlyerConversionValueManager Calculator(AttributionHost host) => new(host.Sdk, host.Mediation);

    static List<Dictionary<string, object>> Reports(AttributionHost host) =>
        host.Events.Where(e => e.EventName == AppsFlyerConversionSchema.EVENT_NAME).Select(e => e.GetDataDictionary()).ToList();

    /// <summary>
    /// Falls back to -1 when nothing is saved, which separates "not evaluated yet" from a real
    /// value of 0.
    /// </summary>
    static int CurrentCv(AttributionHost host) => host.SaveData.GetInt(BucketAttribution.CURRENT_CV, null, -1);

    /// <summary>
    /// The result is an index into the table. For 0.7 the thresholds 0 and 0.5 lie below, so it is
    /// 1; for exactly 2 the last one below is 1, at index 2. A result of 0 is also given when no
    /// threshold lies below the metric.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1)]
    [InlineData(2f, 2)]
    [InlineData(2.01f, 3)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void A_metric_maps_to_the_highest_threshold_strictly_below_it(float metric, int value)
    {
        using var host = Host(Group("revenue", new[] { 0f, 0.5f, 1f, 2f }));
        Assert.Equal(value, Calculator(host).CalculateConversionValue(metric));
    }

    /// <summary>
    /// An unknown code gives 0, the same as a match on the first entry. A null code gives 0 as well
    /// and does not match the null entry at index 2.
    /// </summary>
    [Theory]
    [InlineData("US", 1)]
    [InlineData("FR", 3)]   // past an absent entry
    [InlineData("DE", 0)]
    [InlineData("us", 0)]   // codes compare exactly
    [InlineData(null, 0)]
    public void A_region_maps_to_the_index_of_its_first_entry(string code, int value)
    {
        using var host = Host(Group("country", codes: new[] { "GB", "US", null, "FR", "US" }));
        Assert.Equal(value, Calculator(host).CalculateConversionValue(code));
    }

    [Fact]
    public void Without_a_table_every_value_is_0()
    {
        using var host = Host(Group("revenue"));
        var calc = Calculator(host);
        Assert.Equal(0, calc.CalculateConversionValue(5f));
        Assert.Equal(0, calc.CalculateConversionValue("GB"));
        Assert.Single(Reports(host));   // the first evaluation, 0, is still a rise from nothing
    }

    /// <summary>
    /// Text that is not recognised leaves the method at its initial value, REVENUE.
    /// </summary>
    [Theory]
    [InlineData("impression", ConversionMethod.IMPRESSION)]
    [InlineData("session", ConversionMethod.SESSION)]
    [InlineData("session_time", ConversionMethod.SESSION_TIME)]
    [InlineData("country", ConversionMethod.COUNTRY)]
    [InlineData("revenue", ConversionMethod.REVENUE)]
    [InlineData("Session", ConversionMethod.REVENUE)]   // another case: unchanged
    [InlineData(null, ConversionMethod.REVENUE)]
    public void The_settings_text_selects_the_method_exactly(string text, ConversionMethod method)
    {
        using var host = Host(Group(text));
        Assert.Equal(method, Calculator(host).Method);
    }

    /// <summary>
    /// "Revenue" with a capital is not recognised, so IMPRESSION stays. Removing the group clears
    /// SettingsReceived but leaves the method alone.
    /// </summary>
    [Fact]
    public void A_settings_update_re_reads_the_method_and_an_unknown_text_keeps_the_current_one()
    {
        using var host = Host(Group("impression"));
        var calc = Calculator(host);
        host.Settings.appsFlyerAttributionSettings = Group("Revenue");
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        Assert.Equal(ConversionMethod.IMPRESSION, calc.Method);

        host.Settings.appsFlyerAttributionSettings = null;
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        Assert.False(calc.SettingsReceived);
        Assert.Equal(ConversionMethod.IMPRESSION, calc.Method);
    }

    /// <summary>
    /// The first report, 0, comes from building the calculator. A total of 0.25 gives 0 again, and
    /// an equal value is not a rise, so only the step to 1 adds a report.
    /// </summary>
    [Fact]
    public void The_value_is_reported_only_when_it_rises()
    {
        using var host = Host(Group("revenue", new[] { 0.5f, 1f }));
        var calc = Calculator(host);
        Assert.Equal(0, CurrentCv(host));

        calc.AddRevenue(0.25f);   // still 0
        Assert.Single(Reports(host));

        calc.AddRevenue(1f);      // 1.25: 1
        calc.AddRevenue(0.1f);    // 1.35: still 1
        Assert.Equal(new[] { 0, 1 }, Reports(host).Select(r => Convert.ToInt32(r["app_attribution_value"])));
        Assert.Equal(1, CurrentCv(host));
    }

    /// <summary>
    /// Two sums are kept: the unsent revenue, which drops to 0 after a send, and the lifetime
    /// total, which stays at 0.7. The SDK gets the amount as text with eight decimals.
    /// </summary>
    [Fact]
    public void A_rise_in_revenue_sends_the_unsent_revenue_to_the_SDK_and_clears_it()
    {
        using var host = Host(Group("revenue", new[] { 0f, 0.5f }));
        var calc = Calculator(host);   // 0 reported, nothing unsent, nothing sent
        Assert.Empty(host.Sdk.SentEvents);
        Assert.Single(Reports(host));

        calc.AddRevenue(0.7f);

        var sent = Assert.Single(host.Sent(AppsFlyerConversionValueManager.APPSFLYER_REVENUE_EVENT));
        Assert.Equal("0.70000000", sent.Values["af_revenue"]);
        Assert.Equal(0f, host.SaveData.GetFloat(BucketAttribution.REVENUE_SINCE_LAST_CV_UPDATE, null, -1f));
        Assert.Equal(0.7f, host.SaveData.GetFloat(BucketAttribution.ATTR_TOTAL_REVENUE, null, 0f), 5);
    }

    /// <summary>
    /// Revenue comes from the banner alone, as a null amount and a null record add none. The three
    /// calls leave a count of 2, so with the banner left out the null record counts as an
    /// impression too. The threshold of 10 keeps the value at 0 throughout.
    /// </summary>
    [Fact]
    public void Ad_records_add_their_revenue_and_only_full_screen_ads_count_as_impressions()
    {
        using var host = Host(Group("impression", new[] { 10f }, send: false));
        var calc = Calculator(host);

        calc.OnIronSourceImpressionPaid(new MediationAdInfo("a", MediationAdUnits.BANNER, "GB", "net", 0.25, "ESTIMATED"));
        calc.OnIronSourceImpressionPaid(new MediationAdInfo("b", MediationAdUnits.INTERSTITIAL, "GB", "net", null, "ESTIMATED"));
        calc.OnIronSourceImpressionPaid(null);

        Assert.Equal(0.25f, host.SaveData.GetFloat(BucketAttribution.ATTR_TOTAL_REVENUE, null, 0f), 5);
        Assert.Equal(2, host.SaveData.GetInt(BucketAttribution.ATTR_TOTAL_IMPRESSIONS, null, 0));
    }

    /// <summary>
    /// With 7 impressions the thresholds 0, 2, 4 and 6 lie below, so the index is 3. The value
    /// rises at the 3rd, 5th and 7th impression, and what is sent is the total so far, not the
    /// number since the last send.
    /// </summary>
    [Fact]
    public void The_seventh_impression_crossing_index_3_is_reported_with_its_count()
    {
        using var host = Host(Group("impression", new[] { 0f, 2f, 4f, 6f, 8f }));
        var calc = Calculator(host);
        for (int i = 0; i < 7; i++) calc.AddImpression();

        var last = Reports(host).Last();
        Assert.Equal("conversion_value", last["app_attribution_type"]);
        Assert.Equal("IMPRESSION", last["app_attribution_context"]);
        Assert.Equal(3, Convert.ToInt32(last["app_attribution_value"]));
        Assert.Equal(7f, Convert.ToSingle(last["app_attribution_cummulative"]));
        Assert.Equal("7", host.Sent(AppsFlyerConversionValueManager.APPSFLYER_IMPRESSIONS_EVENT).Last().Values["impressions_count"]);
    }

    /// <summary>
    /// Three sessions exceed the threshold of 2, giving index 1, but only once the app resumes. The
    /// first send carries "0": unlike revenue, a zero session count is sent.
    /// </summary>
    [Fact]
    public void With_sessions_a_pause_does_not_evaluate_and_the_resume_does()
    {
        using var host = Host(Group("session", new[] { 0f, 2f }));
        var calc = Calculator(host);
        host.SaveData.SetInt(BucketUseStats.STATS_SESSION_COUNT, null, 3);

        calc.DoOnApplicationPause(true);
        Assert.Single(Reports(host));
        calc.DoOnApplicationPause(false);

        Assert.Equal(1, Convert.ToInt32(Reports(host).Last()["app_attribution_value"]));
        Assert.Equal(new[] { "0", "3" }, host.Sent(AppsFlyerConversionValueManager.APPSFLYER_SESSIONS_EVENT).Select(e => e.Values["sessions_count"]));
    }

    /// <summary>
    /// Saved time is in milliseconds, thresholds are in seconds, and one second is sent as 0.01 of
    /// revenue. The first send covers 100 s as 1.00, the second only the 60 s since then as 0.60.
    /// The saved entry holds the total seconds at the last send, 160, not a difference. Here a
    /// pause does evaluate.
    /// </summary>
    [Fact]
    public void Session_time_sends_the_seconds_since_the_last_send_as_revenue()
    {
        using var host = Host(Group("session_time", new[] { 0f, 50f, 150f }));
        host.SaveData.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, 100_000);
        var calc = Calculator(host);   // 100 s: 1

        host.SaveData.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, 160_000);
        calc.DoOnApplicationPause(true);   // 160 s: 2

        Assert.Equal(new[] { "1.00000000", "0.60000000" }, host.Sent(AppsFlyerConversionValueManager.APPSFLYER_REVENUE_EVENT).Select(e => e.Values["af_revenue"]));
        Assert.Equal(160, host.SaveData.GetLong(BucketAttribution.SESSION_TIME_SINCE_LAST_CV_UPDATE, null, 0));
    }

    /// <summary>
    /// Sending is switched on in this group, yet the country method produces only the analytics
    /// report.
    /// </summary>
    [Fact]
    public void The_country_is_reported_without_a_cumulative_value_and_nothing_is_sent()
    {
        using var host = Host(Group("country", codes: new[] { "GB" }));
        Calculator(host);

        var report = Assert.Single(Reports(host));
        Assert.Equal("COUNTRY", report["app_attribution_context"]);
        Assert.False(report.ContainsKey("app_attribution_cummulative"));
        Assert.Empty(host.Sdk.SentEvents);
    }

    /// <summary>
    /// The single threshold allows no value but 0, so the report inside the window is the one made
    /// when the calculator is built. Past the window the impression total still grows.
    /// </summary>
    [Theory]
    [InlineData(1000L, true)]    // exactly as old as the window: still updated
    [InlineData(1001L, false)]
    public void Only_an_install_inside_the_window_is_reported_while_totals_are_always_counted(long age, bool reported)
    {
        using var host = Host(Group("impression", new[] { 0f }, window: 1000), age);
        var calc = Calculator(host);
        calc.AddImpression();

        Assert.Equal(reported, Reports(host).Count > 0);
        Assert.Equal(1, host.SaveData.GetInt(BucketAttribution.ATTR_TOTAL_IMPRESSIONS, null, 0));
    }

    /// <summary>
    /// With no group there is no evaluation at all, so the saved value stays unset, while the
    /// revenue total is kept.
    /// </summary>
    [Fact]
    public void Without_the_settings_group_nothing_is_evaluated_but_revenue_is_counted()
    {
        using var host = Host(null);
        var calc = Calculator(host);
        calc.AddRevenue(1.5f);

        Assert.Empty(Reports(host));
        Assert.Empty(host.Sdk.SentEvents);
        Assert.Equal(-1, CurrentCv(host));
        Assert.Equal(1.5f, host.SaveData.GetFloat(BucketAttribution.ATTR_TOTAL_REVENUE, null, 0f));
    }

    [Fact]
    public void A_new_launch_goes_on_from_the_saved_value()
    {
        using var host = Host(Group("revenue", new[] { 0f, 1f, 2f }));
        // Both entries are saved before the calculator is built, because its first evaluation
        // compares against them.
        host.SaveData.SetInt(BucketAttribution.CURRENT_CV, null, 2);
        host.SaveData.SetFloat(BucketAttribution.ATTR_TOTAL_REVENUE, null, 1.5f);
        var calc = Calculator(host);   // 1 is below the saved 2
        calc.AddRevenue(1f);           // 2.5: 2, equal

        Assert.Empty(Reports(host));
        // Adding nothing still evaluates; the total of 2.5 gives 2 again, so the saved value
        // stands.
        calc.AddRevenue(0f);
        Assert.Equal(2, CurrentCv(host));
    }
}
