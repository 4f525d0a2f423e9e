using Engine;
using Hoplark.Tests.Foundation;
using TLAnalytics.Analytics;
using TLAttribution.Attribution;
using TLCore;
using TLCore.SaveData;
using TLCore.Stats;
using TLCore.Utils;
using TLGameSettings.GameSettings;
using Vendors.Attribution;
using Vendors.Mediation;

namespace Hoplark.Tests.Attribution;

/// <summary>
/// Save data, usage statistics, the built-in settings (adjustable), analytics into a recorder and
/// fresh attribution and mediation SDK stand-ins on a manual clock; the attribution manager is made
/// by <see cref="Boot"/>. The system clock stands still at <see cref="EPOCH_START"/> unless moved.
/// </summary>
public sealed class AttributionHost : IDisposable
{
    public const long EPOCH_START = 1_800_000_000_000;
    public const long HOUR = 3_600_000;

    sealed class NoBackend : IGameSettingsServices
    {
        public void GetGameSettings(GameSettingsManager manager, int cacheTimeout) { }
        public void WriteOutCache() { }
        public void ListenForNewPlayer(GameSettingsManager manager) { }
        public long GetEpochTimeMills() => TimeUtils.GetEpochTimeMills();
        public bool HasUsageStatistics => false;
        public int GetNumberOfBoots() => 0;
        public long LoadingStartTime => -1;
        public void AddGameSettingsReceivedEvent(float gameSettingsDuration, int gameBootCount) { }
    }

    sealed class BuiltIn : GameSettingsManager.IDelegate
    {
        public GameSettings Document;
        public GameSettings GetGameSettings() => Document;
    }

    sealed class Recorder : BaseProvider
    {
        public readonly List<BaseSchema> Events = new();
        public override void StartSession() { }
        public override void FlushSession() { }
        protected override void LogEventInternal(BaseSchema schema) => Events.Add(schema);
    }

    readonly TestHost m_host = TestHost.Start();
    readonly Recorder m_recorder = new();

    public EngineLoop Loop => m_host.Loop;
    public AttributionSdk Sdk { get; } = new("sim-device-1");
    public MediationSdk Mediation { get; } = new() { LoadDelaySeconds = 0f, InitialisationDelaySeconds = 0f, InterstitialCountdownSeconds = 1f, RewardedVideoSeconds = 1f };
    public GameSettings Settings { get; }
    public SaveDataManager SaveData { get; }
    public UseStatsManager Stats { get; }
    public AttributionManager Manager { get; private set; }
    public AppsFlyerProvider Provider => Manager?.Provider as AppsFlyerProvider;
    public List<BaseSchema> Events => m_recorder.Events;

    /// <summary>What the consent service answers: the rules apply, the player answered, the player agreed.</summary>
    public (bool applies, bool answered, bool given) Consent;

    /// <param name="earlierBoots">launches before this one</param>
    /// <param name="installAgeMs">how long ago the first launch was</param>
    public AttributionHost(Action<GameSettings> configure = null, int earlierBoots = 0, long installAgeMs = 0, bool migrated = false)
    {
        Now = EPOCH_START;
        AttributionSdk.Current = Sdk;
        MediationSdk.Current = Mediation;
        AppsFlyerProvider.s_consent = () => Consent;
        Settings = GameSettingsScriptable.Load().gameSettings;
        configure?.Invoke(Settings);

        SaveData = new SaveDataManager();
        SaveData.Initialise(null);
        SaveData.SetInt(BucketUseStats.STATS_BOOT_COUNT, null, earlierBoots);
        SaveData.SetLong(BucketUseStats.STATS_INSTALL_TIME, null, EPOCH_START - installAgeMs);
        if (migrated) SaveData.SetBool(BucketAttribution.MIGRATED_TO_APPSFLYER, null, true);
        Stats = new UseStatsManager();
        Stats.Initialise(SaveData);
        Zozidovi.InitialiseCoreZozidovi(SaveData, Stats);
        Zozidovi.InitialiseGameCoreZozidovi(null);

        var settings = new GameSettingsManager();
        settings.Initialise(new BuiltIn { Document = Settings }, new NoBackend());
        Zozidovi.InitialiseGameSettingsZozidovi(settings);

        var analytics = new AnalyticsManager();
        analytics.RegisterProvider(m_recorder);
        Zozidovi.InitialiseAnalyticsZozidovi(analytics);
    }

    public long Now { set => m_host.Now = value; }

    /// <summary>The attribution step of start-up.</summary>
    public AttributionManager Boot()
    {
        Manager = new AttributionManager();
        Manager.CreateAttributionProvider();
        Zozidovi.InitialiseAttributionZozidovi(Manager);
        return Manager;
    }

    /// <summary>Boots and lets the SDK's start report and conversion data arrive.</summary>
    public AttributionManager BootAndStart()
    {
        Boot();
        Loop.Step(2);
        return Manager;
    }

    public static GameSettings.AppsFlyerAttributionSettings Group(int disableAfterHours = 2500, params (string name, bool enabled)[] events) => new()
    {
        systemDisableAfterHours = disableAfterHours,
        customEventSettings = events.Select(e => new CustomEventSettings { eventName = e.name, enabled = e.enabled }).ToArray(),
    };

    public IEnumerable<AttributionInAppEvent> Sent(string name) => Sdk.SentEvents.Where(e => e.Name == name);

    public void Dispose() => m_host.Dispose();
}
