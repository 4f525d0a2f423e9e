using Hoplark.Tests.Game;
using System.Numerics;
using Engine;
using Engine.UI;
using Hoplark.Tests.Foundation;
using TLAds.Ads;
using TLAds.Interface;
using TLAds.UI;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Interface;
using TLCore.SaveData;
using TLCore.Stats;
using TLCore.UI;
using TLCore.Utils;
using TLGameSettings.GameSettings;
using Vendors.Mediation;

namespace Hoplark.Tests.Ads;

/// <summary>
/// The ads manager on a headless engine with a manual clock: the built-in settings (adjustable), save data,
/// a core canvas with the ad pop-up templates, and a simulated SDK that answers on the next frame.
/// The system clock (epoch ms) follows the manual clock.
/// </summary>
public sealed class AdsHost : IDisposable
{
    public const long EPOCH_START = 1_800_000_000_000;

    readonly TestHost m_host = TestHost.Start();
    Hoplark.Tests.Analytics.RecordingAnalytics m_analytics;

    public EngineLoop Loop => m_host.Loop;
    public ManualClock Clock => m_host.Clock;
    public MediationSdk Sdk { get; private set; }
    public GameSettings Settings { get; }
    public AdsManager Ads { get; private set; }
    public AdsInterface Interface { get; private set; }
    public SaveDataManager SaveData { get; private set; }
    /// <summary>What the ad code handed the analytics, in order: its events, and each flush as "flush".</summary>
    public IEnumerable<(string kind, BaseSchema schema)> Events => m_analytics.Events.Select(e => (e == null ? "flush" : "event", e));

    AdsHost(Action<GameSettings> configure, bool startManager, Action<AdsHost> beforeManager = null)
    {
        Settings = GameSettingsScriptable.Load().gameSettings;
        // The ads' refusals are debug events, which the analytics keep only in debug mode.
        Settings.firehoseSettings.debugMode = true;
        configure?.Invoke(Settings);
        Boot(startManager, beforeManager);
    }

    /// <summary>Starts the manager now (the settings already adjusted by <paramref name="configure"/>).</summary>
    public static AdsHost Start(Action<GameSettings> configure = null) => new(configure, true);

    /// <summary>Starts the manager after the consent manager, its question answered as <see cref="Consent"/> says.</summary>
    public static AdsHost StartWithConsent(bool? given, Action<GameSettings> configure = null) => new(configure, true, h => h.Consent(given));

    /// <summary>Everything but the ads manager, for a test that builds one ad system on its own.</summary>
    public static AdsHost Bare(Action<GameSettings> configure = null) => new(configure, false);

    void Boot(bool startManager, Action<AdsHost> beforeManager)
    {
        m_host.Clock.StartUtcAt(EPOCH_START);
        Engine.Net.Network.OverrideForThisFlow = Engine.Net.Reachability.ViaLocalNetwork;
        Sdk = new MediationSdk { LoadDelaySeconds = 0f, InitialisationDelaySeconds = 0f, InterstitialCountdownSeconds = 2f, RewardedVideoSeconds = 3f };
        MediationSdk.Current = Sdk;

        SaveData = new SaveDataManager();
        SaveData.Initialise(null);
        var stats = new UseStatsManager();
        stats.Initialise(SaveData);

        var startup = new SceneObject("Bootstrap");
        var coreUI = startup.AddComponent<CoreUIInterface>();
        var canvasObj = SceneObject.Create<RectTransform>("CoreCanvas");
        coreUI.m_canvas = canvasObj.AddComponent<Canvas>();
        // The one download cache of creatives, in this test's data folder.
        Zozidovi.InitialiseCoreZozidovi(SaveData, stats, new CoreUI { m_delegate = coreUI }, webResourcesManager: new TLCore.WebResources.WebResourcesManager());

        var settings = new GameSettingsManager();
        settings.Initialise(new SettingsDocument(Settings), new NoSettingsBackend());
        Zozidovi.InitialiseGameSettingsZozidovi(settings);
        m_analytics = Hoplark.Tests.Analytics.RecordingAnalytics.Install();

        Interface = AdsStep.Interface(Loop, startup);

        beforeManager?.Invoke(this);
        if (!startManager) return;
        Ads = AdsStep.Manager(Interface);
    }

    /// <summary>
    /// Puts in the consent manager (once) with the built-in question, and stores the answer as its pop-up does;
    /// null leaves the question unanswered.
    /// </summary>
    public void Consent(bool? given)
    {
        var data = TLGDPR.GDPR.GDPRData.CreateDefault();
        if (given is bool agreed)
        {
            Zozidovi.Core.SetBool(BucketGDPR.AGREED_PREFIX, agreed, data.version);
            Zozidovi.Core.SetLong(BucketGDPR.TIME_AGREED_PREFIX, TimeUtils.GetEpochTimeMills(), data.version);
        }
        if (Zozidovi.GDPR != null) return;
        var questions = new SceneObject("GDPR").AddComponent<TLGDPR.Interface.GDPRInterface>();
        questions.m_gdprData = data;
        var manager = new TLGDPR.GDPR.GDPRManager();
        manager.Initialise(questions, null);
        Zozidovi.InitialiseGDPRZozidovi(manager);
    }

    public AdsProviderIS Adapter => Ads.GetFirstProvider() as AdsProviderIS;

    /// <summary>Steps until the SDK has started and the interstitial and rewarded video are loaded.</summary>
    public void StepUntilLoaded() => AdsStep.StepUntilLoaded(Loop, Ads);

    /// <summary>Moves the clock well past every start delay without running frames.</summary>
    public void PassStartDelays() => Clock.Advance(10_000);

    public void Step(int frames = 1) => Loop.Step(frames);
    public void StepSeconds(double seconds) => Loop.StepSeconds(seconds);

    public IEnumerable<BaseSchema> Named(string eventName) => m_analytics.Events.Where(e => e?.EventName == eventName);

    public static string Value(BaseSchema schema, string key) => AdsStep.Value(schema, key);

    /// <summary>The interactions of the ad events of one kind ("ad_reward" ...), in order.</summary>
    public List<string> Interactions(string eventName) => Named(eventName).Select(s => Value(s, "app_ad_type")).ToList();

    /// <summary>The causes of the refusal events of a format, in order.</summary>
    public List<string> Rejections(string format) => AdsStep.Rejections(m_analytics.Events, format);

    public void Dispose()
    {
        Engine.Net.Network.OverrideForThisFlow = null;
        m_host.Dispose();
    }
}
