using Hoplark.Tests.Backend;
using TLAds.Ads;
using TLAnalytics.Analytics;
using TLCore.SaveData;
using TLServer.Requests;
using TLXPromo.LowLatency;

namespace Hoplark.Tests.Counters;

/// <summary>
/// The counters over a fake counter service and the fake backend: one engine loop, one data folder, save
/// buckets, the backend client in its test environment, and an owner that records what it is handed.
/// </summary>
public sealed class CountersHost : IDisposable
{
    public sealed class Owner : IXPromoCountersOwner
    {
        public float Ltv;
        public readonly List<List<XPromoPredict>> Predictions = new();
        public XPromoLowLatencyCountersManager Counters;
        public float GetCurrentLtv() => Ltv;
        public void SetXPromoPredictResponse(List<XPromoPredict> predictions) => Predictions.Add(predictions);
        public void SubscribeCountersToXPromoAdEvents(XPromoLowLatencyCountersManager counters) => Counters = counters;
    }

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

    public CountersHost(string sessionId = "SESSION-1", bool withHost = true, DateTime? localNow = null)
    {
        Service = new FakeCounterService();
        Backend = new BackendHost();
        var server = Backend.Start();
        NewSave();
        TLCore.Zozidovi.InitialiseServerZozidovi(server, new TLServer.Server.ClientABTestSystem());
        XPromoCountersConfig.Current = withHost ? XPromoCountersConfig.Of(Service.LiveUrl, Service.TestUrl) : XPromoCountersConfig.Of("", "");
        var now = localNow ?? new DateTime(2026, 12, 26, 14, 37, 5, DateTimeKind.Local); // a Saturday
        LowLatencyClientWriteStructure.s_localNow = () => now;
        LowLatencyClientWriteStructure.s_utcNow = () => new DateTime(2026, 12, 26, 13, 7, 5, 42, DateTimeKind.Utc);
        AnalyticsManager.SESSION_ID = sessionId;
    }

    void NewSave()
    {
        Save = new SaveDataManager();
        Save.Initialise(null);
        TLCore.Zozidovi.InitialiseCoreZozidovi(Save, null);
    }

    /// <summary>Builds the counters (their first read goes out at once) and waits for that read to end.</summary>
    public XPromoLowLatencyCountersManager Build(bool waitForRead = true)
    {
        Counters = new XPromoLowLatencyCountersManager(TheOwner);
        if (waitForRead) Assert.True(Backend.PumpUntil(() => Counters.HasReceivedReadRequest));
        return Counters;
    }

    /// <summary>A new process over the same store: fresh statics, buckets read again from disk.</summary>
    public void Restart(string sessionId)
    {
        Save.Save();
        Backend.NewProcess();
        var server = Backend.Start();
        NewSave();
        TLCore.Zozidovi.InitialiseServerZozidovi(server, new TLServer.Server.ClientABTestSystem());
        AnalyticsManager.SESSION_ID = sessionId;
    }

    public void MediatorInterstitialStarted() => m_provider.OnInterstitialAdStarted(new CoreAdImpressionData("unit", "", "loc", 0.1f));
    public void MediatorRewardedStarted() => m_provider.OnRewardedVideoAdStarted(new CoreAdImpressionData("unit", "", "loc", 0.1f));
    public void MediatorInterstitialClicked() => m_provider.OnInterstitialAdClicked("loc");
    public void MediatorRewardedClicked() => m_provider.OnRewardedVideoAdClicked("loc");
    public void MediatorInterstitialLoaded() => m_provider.OnInterstitialAdLoad();
    public void MediatorRewardedLoaded() => m_provider.OnRewardedAdLoad();

    public void Pump(double seconds = 0.3) => Backend.PumpFor(seconds);

    public bool PumpUntil(Func<bool> condition) => Backend.PumpUntil(condition);

    public int PredictRequests => Backend.Fake.RequestsTo("xpromo/predict").Count;

    public void Dispose()
    {
        XPromoCountersConfig.Current = null;
        LowLatencyClientWriteStructure.s_localNow = () => DateTime.Now;
        LowLatencyClientWriteStructure.s_utcNow = () => DateTime.UtcNow;
        AnalyticsManager.SESSION_ID = "";
        Backend.Dispose();
        Service.Dispose();
        BackendHost.Reset();
    }
}
