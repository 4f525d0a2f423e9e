/*
 * Sets up everything the counter tests share and gives them short calls for driving it. The
 * constructor starts both fakes and fills the static facade, configuration, clock and session id;
 * Build then creates the counters, which read from the service at once. Tests raise ad events
 * through the Mediator methods or call the counters directly, and pump the loop until requests
 * arrive. Restart repeats the set-up over the same stored data, and Dispose clears the statics
 * again.
 */
using Hoplark.Tests.Backend;
using TLAds.Ads;
using TLAnalytics.Analytics;
using TLCore.SaveData;
using TLCore.Utils;
using TLServer.Requests;
using TLXPromo.LowLatency;

namespace Hoplark.Tests.Counters;

/// <summary>
/// The counters over a fake counter service and the fake backend: one engine loop, one data folder, save
/// buckets, the backend client in its test environment, and an owner that records what it is handed.
/// </summary>
public sealed class CountersHost : IDisposable
{
    /// <summary>
    /// Stands in for the cross-promotion manager. It keeps each list of predictions in order of
    /// arrival, so a test can count the answers as well as read them.
    /// </summary>
    public sealed class Owner : IXPromoCountersOwner
    {
        public float Ltv;
        public readonly List<List<XPromoPredict>> Predictions = new();
        public XPromoLowLatencyCountersManager Counters;
        public float GetCurrentLtv() => Ltv;
        public void SetXPromoPredictResponse(List<XPromoPredict> predictions) => Predictions.Add(predictions);
        public void SubscribeCountersToXPromoAdEvents(XPromoLowLatencyCountersManager counters) => Counters = counters;
    }

    /// <summary>
    /// An ad whose defaults form a complete impression, so a test sets only what it cares about.
    /// AdUnitType starts empty and PLTV starts as null, meaning no value is known.
    /// </summary>
    public sealed class Ad : IXPromoCountedAd
    {
        public string AdUnitType { get; set; } = "";
        public string CampaignCreativeID { get; set; } = "creative-A";
        public bool IsRewardAd { get; set; }
        public string AppCreativeID { get; set; } = "creative-A";
        public string CampaignID { get; set; } = "campaign-1";
        public string Location { get; set; } = "before_money_earned";
        public string CreativeTargetGameID { get; set; } = "game-9";
        public string AdUnitId { get; set; } = "unit-1";
        public bool ProviderNoFill { get; set; }
        public float Cost { get; set; } = 0.5f;
        public float AppliedBid { get; set; } = 2f;
        public float? ModelBid { get; set; } = 1.25f;
        public float? PLTV { get; set; }
        public int AppAddImpressionCount { get; set; } = 3;
    }

    /// <summary>
    /// Exists only to reach the ad events of the base class, through which the Mediator methods
    /// below report starts, clicks and loads.
    /// </summary>
    sealed class Provider : AdsProviderBase
    {
        public override string GetProviderName() => "Test";
        public override void ClearInterstitial() { }
    }

    public readonly FakeCounterService Service;
    public readonly BackendHost Backend;
    public readonly Owner TheOwner = new();
    public SaveDataManager Save { get; private set; }
    public XPromoLowLatencyCountersManager Counters { get; private set; }
    readonly Provider m_provider = new();
    readonly XPromoCountersConfig m_config;

    public CountersHost(string sessionId = "SESSION-1", bool withHost = true)
    {
        // The service comes first because its two URLs go into the configuration. That
        // configuration is kept in a field so that Restart can put the same one back.
        Service = new FakeCounterService();
        Backend = new BackendHost();
        var server = Backend.Start();
        NewSave();
        TLCore.Zozidovi.InitialiseServerZozidovi(server, new TLServer.Server.ClientABTestSystem());
        m_config = withHost ? XPromoCountersConfig.Of(Service.LiveUrl, Service.TestUrl) : XPromoCountersConfig.Of("", "");
        XPromoCountersConfig.Current = m_config;
        SetLocalNow(s_saturday);
        AnalyticsManager.SESSION_ID = sessionId;
    }

    /// <summary>
    /// Also points the static facade at the new manager; code that goes through the facade would
    /// otherwise keep using the old buckets.
    /// </summary>
    void NewSave()
    {
        Save = new SaveDataManager();
        Save.Initialise(null);
        TLCore.Zozidovi.InitialiseCoreZozidovi(Save, null);
    }

    /// <summary>Builds the counters (their first read goes out at once) and waits for that read to end.</summary>
    public XPromoLowLatencyCountersManager Build(bool waitForRead = true)
    {
        // The host's statics must be in place by now, since the constructor already sends the
        // read.
        Counters = new XPromoLowLatencyCountersManager(TheOwner);
        // The flag is also set when the read fails, so this wait ends on an error answer too. Pass
        // false to look at the counters while the read is still outstanding.
        if (waitForRead) Assert.True(Backend.PumpUntil(() => Counters.HasReceivedReadRequest));
        return Counters;
    }

    /// <summary>A new process over the same store: fresh statics, buckets read again from disk.</summary>
    public void Restart(string sessionId)
    {
        // Must come before the new process, because the new save manager sees only what has
        // reached the disk. Counters still holds the old instance until Build is called again.
        Save.Save();
        Backend.NewProcess();
        XPromoCountersConfig.Current = m_config;
        SetLocalNow(s_saturday);
        var server = Backend.Start();
        NewSave();
        TLCore.Zozidovi.InitialiseServerZozidovi(server, new TLServer.Server.ClientABTestSystem());
        AnalyticsManager.SESSION_ID = sessionId;
    }

    // The weekday and hour are read locally: here an hour and a half east of UTC, 13:07:05.042 UTC on a Saturday.
    static readonly TimeZoneInfo s_zone = TimeZoneInfo.CreateCustomTimeZone("plus0130", TimeSpan.FromMinutes(90), "plus0130", "plus0130");
    static readonly DateTime s_saturday = new(2026, 12, 26, 14, 37, 5, 42);

    /// <summary>Holds the wall clock at this local time of the host's zone.</summary>
    public void SetLocalNow(DateTime local)
    {
        Backend.Clock.LocalZone = s_zone;
        // Subtracting the base offset is enough, as this zone has no daylight rules: midnight
        // local time becomes 22:30 UTC on the day before.
        Backend.Clock.HoldUtc(TimeUtils.ConvertDateTimeToEpochTime(local - s_zone.BaseUtcOffset));
    }

    public void MediatorInterstitialStarted() => m_provider.OnInterstitialAdStarted(new CoreAdImpressionData("unit", "", "loc", 0.1f));
    public void MediatorRewardedStarted() => m_provider.OnRewardedVideoAdStarted(new CoreAdImpressionData("unit", "", "loc", 0.1f));
    public void MediatorInterstitialClicked() => m_provider.OnInterstitialAdClicked("loc");
    public void MediatorRewardedClicked() => m_provider.OnRewardedVideoAdClicked("loc");
    public void MediatorInterstitialLoaded() => m_provider.OnInterstitialAdLoad();
    public void MediatorRewardedLoaded() => m_provider.OnRewardedAdLoad();

    public void Pump(double seconds = 0.3) => Backend.PumpFor(seconds);

    public bool PumpUntil(Func<bool> condition) => Backend.PumpUntil(condition);

    /// <summary>
    /// Counts the requests that reached the fake backend, including those it has not answered yet.
    /// </summary>
    public int PredictRequests => Backend.Fake.RequestsTo("xpromo/predict").Count;

    public void Dispose()
    {
        // These are static and would otherwise be seen by the next test.
        XPromoCountersConfig.Current = null;
        AnalyticsManager.SESSION_ID = "";
        Backend.Dispose();
        Service.Dispose();
        BackendHost.Reset();
    }
}
