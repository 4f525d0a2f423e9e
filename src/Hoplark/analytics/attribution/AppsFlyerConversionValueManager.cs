/*
 * Keeps running totals of ad revenue and impressions in saved data and maps the metric chosen by
 * the settings to a table index. Ad callbacks, settings updates and application pauses all lead to
 * SendConversionValue, which checks the settings and the install window, computes the index and
 * stops unless it beats the saved one. On a rise it saves the index, then sends the raw figure and
 * the analytics event. The totals live in the core's buckets, so they are shared by whatever
 * instances exist.
 */
using System.Globalization;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;
using TLGameSettings.GameSettings;
using Vendors.Attribution;
using Vendors.Mediation;

namespace TLAttribution.Attribution;

/// <summary>
/// Turns one metric of the install into a conversion value, the index of a threshold in the settings'
/// table; the value only rises. Each rise is saved, reported to analytics and, when the settings ask,
/// followed by the raw increment sent to the attribution SDK. This game does not create one.
/// </summary>
public sealed class AppsFlyerConversionValueManager
{
    public const string APPSFLYER_REVENUE_EVENT = "af_skad_revenue";
    public const string APPSFLYER_REVENUE_PARAM = "af_revenue";
    public const string APPSFLYER_IMPRESSIONS_EVENT = "ad_impressions";
    public const string APPSFLYER_IMPRESSIONS_PARAM = "impressions_count";
    public const string APPSFLYER_SESSIONS_EVENT = "game_sessions";
    public const string APPSFLYER_SESSIONS_PARAM = "sessions_count";
    /// <summary>
    /// Turns seconds of play into a revenue figure: 300 seconds count as 3.
    /// </summary>
    public const float SESSION_TIME_TO_REVENUE_COEFFICIENT = 0.01f;
    public const string CONVERSION_VALUE_ITEM = "conversion_value";

    readonly AttributionSdk m_sdk;
    /// <summary>
    /// Stays at REVENUE until the settings name a method known to SetConversionMethod.
    /// </summary>
    ConversionMethod m_conversionMethod = ConversionMethod.REVENUE;
    /// <summary>
    /// While false, neither the method nor a conversion value is updated, though the totals still
    /// grow.
    /// </summary>
    bool m_appsFlyerSettingsReceived;

    public AppsFlyerConversionValueManager() : this(AttributionSdk.Current, MediationSdk.Current) { }

    public AppsFlyerConversionValueManager(AttributionSdk sdk, MediationSdk mediation)
    {
        m_sdk = sdk ?? AttributionSdk.Current;
        mediation ??= MediationSdk.Current;
        // Run once by hand so that settings already present take effect now; the subscription
        // below handles later updates.
        UpdateConversionSettings();
        GameSettingsEvents.GameSettingsUpdated += UpdateConversionSettings;
        // Rewarded ads and interstitials are counted when they close, banners when they load.
        // Nothing here unsubscribes, and a second instance on the same mediation SDK would add
        // each ad to the saved totals again.
        mediation.RewardedClosed += OnIronSourceImpressionPaid;
        mediation.InterstitialClosed += OnIronSourceImpressionPaid;
        mediation.BannerLoaded += OnIronSourceImpressionPaid;
    }

    public ConversionMethod Method => m_conversionMethod;
    public bool SettingsReceived => m_appsFlyerSettingsReceived;

    static GameSettings.AppsFlyerAttributionSettings Group => Zozidovi.GameSettings?.GetGameSettings()?.appsFlyerAttributionSettings;
    static Zozidovi.CoreAccess Core => Zozidovi.Core;

    /// <summary>
    /// The order matters: the flag opens the gate for both calls, and the method must be chosen
    /// before a value is computed from its metric.
    /// </summary>
    public void UpdateConversionSettings()
    {
        m_appsFlyerSettingsReceived = Group != null;
        SetConversionMethod();
        SendConversionValue();
    }

    public void SetConversionMethod()
    {
        if (!m_appsFlyerSettingsReceived) return;
        // A null or unknown name matches no case and leaves the method as it was.
        switch (Group?.conversionMethod)
        {
            case "revenue": m_conversionMethod = ConversionMethod.REVENUE; break;
            case "impression": m_conversionMethod = ConversionMethod.IMPRESSION; break;
            case "session": m_conversionMethod = ConversionMethod.SESSION; break;
            case "session_time": m_conversionMethod = ConversionMethod.SESSION_TIME; break;
            case "country": m_conversionMethod = ConversionMethod.COUNTRY; break;
        }
    }

    /// <summary>
    /// Session time is evaluated on both pausing and resuming, the session count on resuming alone.
    /// The other methods do not depend on this call.
    /// </summary>
    public void DoOnApplicationPause(bool pause)
    {
        if (m_conversionMethod == ConversionMethod.SESSION_TIME) SendConversionValue();
        else if (m_conversionMethod == ConversionMethod.SESSION && !pause) SendConversionValue();
    }

    public void OnIronSourceImpressionPaid(MediationAdInfo adInfo)
    {
        // Missing ad info adds a revenue of 0.
        AddRevenue((float)(adInfo?.Revenue ?? 0));
        // Banners bring in revenue but are not counted as impressions.
        if (adInfo?.AdUnit != MediationAdUnits.BANNER) AddImpression();
    }

    public void AddRevenue(float r)
    {
        // Both sums grow under every method, so a later switch to REVENUE starts from the full
        // total. The first is the metric and is never reset here; the second is what has yet to be
        // sent to the SDK. They are written before the send, which reads them back.
        Core?.SetFloat(BucketAttribution.ATTR_TOTAL_REVENUE, (Core?.GetFloat(BucketAttribution.ATTR_TOTAL_REVENUE, 0f) ?? 0f) + r);
        Core?.SetFloat(BucketAttribution.REVENUE_SINCE_LAST_CV_UPDATE, (Core?.GetFloat(BucketAttribution.REVENUE_SINCE_LAST_CV_UPDATE, 0f) ?? 0f) + r);
        if (m_conversionMethod == ConversionMethod.REVENUE) SendConversionValue();
    }

    public void AddImpression()
    {
        Core?.SetInt(BucketAttribution.ATTR_TOTAL_IMPRESSIONS, (Core?.GetInt(BucketAttribution.ATTR_TOTAL_IMPRESSIONS, 0) ?? 0) + 1);
        if (m_conversionMethod == ConversionMethod.IMPRESSION) SendConversionValue();
    }

    public void SendConversionValue()
    {
        if (!m_appsFlyerSettingsReceived) return;
        var group = Group;
        if (group == null) return;
        var stats = Core?.GetUseStats();
        long installTime = stats?.GetInstallTime() ?? 0;
        // Past the attribution window nothing is sent any more; exactly at its end still counts.
        // Without statistics the install time is 0, which makes the elapsed time the whole epoch
        // time, beyond any ordinary window.
        if (TimeUtils.GetEpochTimeMills() - installTime > group.attributionWindow) return;

        // Stays null for COUNTRY, whose input is a region code and not a number; the analytics
        // event passes the null on.
        float? metric = null;
        int value;
        switch (m_conversionMethod)
        {
            case ConversionMethod.COUNTRY:
                value = CalculateConversionValue(Core?.DeviceGetRegion());
                break;
            default:
                metric = m_conversionMethod switch
                {
                    ConversionMethod.REVENUE => Core?.GetFloat(BucketAttribution.ATTR_TOTAL_REVENUE, 0f) ?? 0f,
                    ConversionMethod.IMPRESSION => Core?.GetInt(BucketAttribution.ATTR_TOTAL_IMPRESSIONS, 0) ?? 0,
                    ConversionMethod.SESSION => stats?.GetNumberOfSessions() ?? 0,
                    _ => stats?.GetAccumulativeSessionTimeSeconds() ?? 0,
                };
                value = CalculateConversionValue(metric.Value);
                break;
        }

        // The default of -1 lets a first value of 0 through. After that just a rise passes:
        // computed values 0, 0, 2, 1 send 0 and 2.
        if (value <= (Core?.GetInt(BucketAttribution.CURRENT_CV, -1) ?? -1)) return;
        // Saved before sending, so if a step below throws, the same value is not sent again.
        Core?.SetInt(BucketAttribution.CURRENT_CV, value);
        SendRawValueSinceLastCVUpdate();
        SendConversionValueUpdatedAnalyticEvent(metric, value);
    }

    /// <summary>The highest index whose threshold lies strictly below the metric; 0 when none does or there is no table.</summary>
    public int CalculateConversionValue(float v)
    {
        var table = Group?.conversionTable;
        if (table == null) return 0;
        // Scans from the top and takes the first threshold below the metric. With thresholds 0,
        // 0.5 and 2, a metric of 0.6 gives 1, while exactly 0.5 gives 0 because the comparison is
        // strict.
        for (int i = table.Length - 1; i >= 0; i--)
            if (table[i] < v) return i;
        return 0;
    }

    /// <summary>The index of the first region code equal to the given one; 0 when none matches.</summary>
    public int CalculateConversionValue(string code)
    {
        var table = Group?.conversionTableWithStrings;
        if (table == null || code == null) return 0;
        // The comparison is ordinal, so "us" does not match "US". A result of 0 can mean either
        // the first entry or no match.
        for (int i = 0; i < table.Length; i++)
            if (string.Equals(table[i], code, StringComparison.Ordinal)) return i;
        return 0;
    }

    public void SendRawValueSinceLastCVUpdate()
    {
        // A missing settings group compares as not true, so it stops here just like a flag that is
        // off.
        if (Group?.sendDataToAppsFlyer != true) return;
        var stats = Core?.GetUseStats();
        switch (m_conversionMethod)
        {
            // COUNTRY has no case below, since it has no raw figure to send.
            case ConversionMethod.REVENUE:
                float r = Core?.GetFloat(BucketAttribution.REVENUE_SINCE_LAST_CV_UPDATE, 0f) ?? 0f;
                if (r > 0)
                {
                    SendRevenueToAppsFlyer(r);
                    // Cleared after the send, so an exception there leaves the amount for the next
                    // rise. While the settings keep sending off, the amount goes on accumulating.
                    Core?.SetFloat(BucketAttribution.REVENUE_SINCE_LAST_CV_UPDATE, 0f);
                }
                break;
            case ConversionMethod.IMPRESSION:
                // Sends the full saved total, not the number since the last rise; sessions below
                // do the same.
                int impressions = Core?.GetInt(BucketAttribution.ATTR_TOTAL_IMPRESSIONS, 0) ?? 0;
                m_sdk.SendEvent(APPSFLYER_IMPRESSIONS_EVENT, new Dictionary<string, string>
                {
                    [APPSFLYER_IMPRESSIONS_PARAM] = impressions.ToString(CultureInfo.InvariantCulture),
                });
                break;
            case ConversionMethod.SESSION:
                int sessions = stats?.GetNumberOfSessions() ?? 0;
                m_sdk.SendEvent(APPSFLYER_SESSIONS_EVENT, new Dictionary<string, string>
                {
                    [APPSFLYER_SESSIONS_PARAM] = sessions.ToString(CultureInfo.InvariantCulture),
                });
                break;
            case ConversionMethod.SESSION_TIME:
                long t = stats?.GetAccumulativeSessionTimeSeconds() ?? 0;
                // Despite its key's name, this holds the total session time at the last send. With
                // 500 seconds now and 300 stored, 200 seconds go out as a revenue of 2, and 500 is
                // stored next.
                long sent = Core?.GetLong(BucketAttribution.SESSION_TIME_SINCE_LAST_CV_UPDATE, 0) ?? 0;
                SendRevenueToAppsFlyer((t - sent) * SESSION_TIME_TO_REVENUE_COEFFICIENT);
                Core?.SetLong(BucketAttribution.SESSION_TIME_SINCE_LAST_CV_UPDATE, t);
                break;
        }
    }

    /// <summary>
    /// Goes straight to the SDK, so the custom-event list does not filter it and AppsFlyerEvents
    /// does not announce it.
    /// </summary>
    public void SendRevenueToAppsFlyer(float r) =>
        m_sdk.SendEvent(APPSFLYER_REVENUE_EVENT, new Dictionary<string, string>
        {
            [APPSFLYER_REVENUE_PARAM] = FixedPoint.F8(r),
        });

    /// <summary>
    /// Reports the method's enum name as the description, the new index as the value and the metric
    /// behind it as the running total.
    /// </summary>
    public void SendConversionValueUpdatedAnalyticEvent(float? metric, int value)
    {
        var schema = new AppsFlyerConversionSchema(CONVERSION_VALUE_ITEM);
        schema.SetDescription(m_conversionMethod.ToString());
        schema.SetValue(value);
        schema.SetCummulativeValue(metric);
        Zozidovi.Analytics?.AddEvent(schema);
    }
}
