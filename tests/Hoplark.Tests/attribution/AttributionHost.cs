using Engine;
using Engine.Android;
using Hoplark.Tests.Foundation;
using Hoplark.Tests.Game;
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

    readonly TestHost m_host = TestHost.Start();
    readonly Hoplark.Tests.Analytics.RecordingAnalytics m_recorder;

    public EngineLoop Loop => m_host.Loop;
    public AttributionSdk Sdk { get; } = new("sim-device-1");
    public MediationSdk Mediation { get; } = new() { LoadDelaySeconds = 0f, InitialisationDelaySeconds = 0f, InterstitialCountdownSeconds = 1f, RewardedVideoSeconds = 1f };
    public GameSettings Settings { get; }
    public SaveDataManager SaveData { get; }
    public UseStatsManager Stats { get; }
    public AttributionManager Manager { get; private set; }
    public AppsFlyerProvider Provider => Manager?.Provider as AppsFlyerProvider;
    public IEnumerable<BaseSchema> Events => m_recorder.Events.Where(e => e != null);

    (bool applies, bool answered, bool given) m_consent;

    /// <summary>
    /// The consent the real consent manager reads: whether the rules apply is the device's region (an EU
    /// one or not, read when <see cref="Boot"/> starts the consent manager); an answer is stored in save data
    /// as the consent pop-up stores it. An answer once given is not taken back.
    /// </summary>
    public (bool applies, bool answered, bool given) Consent
    {
        get => m_consent;
        set
        {
            m_consent = value;
            if (!value.answered) return;
            var version = TLGDPR.GDPR.GDPRData.CreateDefault().version;
            SaveData.SetBool(BucketGDPR.AGREED_PREFIX, version, value.given);
            SaveData.SetLong(BucketGDPR.TIME_AGREED_PREFIX, version, TimeUtils.GetEpochTimeMills());
        }
    }

    /// <param name="earlierBoots">launches before this one</param>
    /// <param name="installAgeMs">how long ago the first launch was</param>
    public AttributionHost(Action<GameSettings> configure = null, int earlierBoots = 0, long installAgeMs = 0, bool migrated = false)
    {
        Now = EPOCH_START;
        AttributionSdk.Current = Sdk;
        MediationSdk.Current = Mediation;
        Settings = GameSettingsScriptable.Load().gameSettings;
        configure?.Invoke(Settings);

        SaveData = new SaveDataManager();
        SaveData.Initialise(null);
        SaveData.SetInt(BucketUseStats.STATS_BOOT_COUNT, null, earlierBoots);
        SaveData.SetLong(BucketUseStats.STATS_INSTALL_TIME, null, EPOCH_START - installAgeMs);
        if (migrated) SaveData.SetBool(BucketAttribution.MIGRATED_TO_APPSFLYER, null, true);
        Stats = new UseStatsManager();
        Stats.Initialise(SaveData);
        JavaBridge.Register(new JavaClassHandler(AndroidDeviceSettings.LOCATION_CLASS)
            .OnStatic("GetCountry", _ => m_consent.applies ? "DE" : "US"));
        var device = new SceneObject(DeviceSettingsManager.OBJECT_NAME).AddComponent<DeviceSettingsManager>();
        Zozidovi.InitialiseCoreZozidovi(SaveData, Stats, deviceSettingsManager: device);
        Zozidovi.InitialiseGameCoreZozidovi(null);

        var settings = new GameSettingsManager();
        settings.Initialise(new SettingsDocument(Settings), new NoSettingsBackend());
        Zozidovi.InitialiseGameSettingsZozidovi(settings);

        m_recorder = Hoplark.Tests.Analytics.RecordingAnalytics.Install();
    }

    public long Now { set => m_host.Now = value; }

    /// <summary>The consent step of start-up (its question as built in), then the attribution step.</summary>
    public AttributionManager Boot()
    {
        var questions = new SceneObject("GDPR").AddComponent<TLGDPR.Interface.GDPRInterface>();
        questions.m_gdprData = TLGDPR.GDPR.GDPRData.CreateDefault();
        var consent = new TLGDPR.GDPR.GDPRManager();
        consent.Initialise(questions, null);
        Zozidovi.InitialiseGDPRZozidovi(consent);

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
