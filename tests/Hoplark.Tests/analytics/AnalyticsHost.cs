using System.Text.Json.Nodes;
using Engine;
using Hoplark.Tests.Backend;
using TLAnalytics.Analytics;
using TLCore;
using TLGameSettings.GameSettings;
using TLServer.Server;

namespace Hoplark.Tests.Analytics;

/// <summary>
/// The real start-up scene on a manual clock against the fake backend, whose settings carry the
/// analytics group the test gives. The system's epoch clock follows the manual clock.
/// </summary>
public sealed class AnalyticsHost : IDisposable
{
    public const long EPOCH_START = 1_700_000_000_000;

    public readonly BackendHost Backend = new();
    public FakeBackend Fake => Backend.Fake;
    public EngineLoop Loop => Backend.Loop;
    public ManualClock Clock => Backend.Clock;

    public AnalyticsManager Manager => Zozidovi.Analytics.GetAnalyticsManager();
    public FirehoseProvider Firehose => Manager.Providers.OfType<FirehoseProvider>().Single();
    public DebugProvider Debug => Manager.Providers.OfType<DebugProvider>().Single();

    public AnalyticsHost() => BindClock();

    void BindClock() => Backend.Clock.StartUtcAt(EPOCH_START);

    /// <summary>The analytics group the fake backend hands out, posting to its collection path by default.</summary>
    public JsonObject FirehoseGroup(int countToSend, bool enabled = true, string apiEndPoint = null, bool debugMode = false) => new()
    {
        ["enabled"] = enabled,
        ["countToSend"] = countToSend,
        ["apiEndPoint"] = apiEndPoint ?? Fake.CollectUrl(),
        ["debugMode"] = debugMode,
    };

    /// <summary>Starts the game and waits for the player and the backend's settings; outside live the test environment serves.</summary>
    public void Boot(JsonObject firehose, bool live = true)
    {
        Start(firehose, live);
        WaitForPlayerAndSettings();
    }

    int m_settingsUpdates;

    /// <summary>Starts the game; the player's registration and the settings are still on their way.</summary>
    public void Start(JsonObject firehose, bool live = true)
    {
        Fake.SettingsGroups = new JsonObject { ["firehoseSettings"] = firehose };
        if (!live) Engine.Storage.PreferenceStore.Current.SetInt(Server.ENVIRONMENT_KEY, (int)Server.ServerEnviromentID.STAGING);
        m_settingsUpdates = 0;
        GameSettingsEvents.GameSettingsUpdated += () => m_settingsUpdates++;
        // No ad fills here, so the counts of these tests hold only the events they send.
        Vendors.Mediation.MediationSdk.Current = new Vendors.Mediation.MediationSdk { FillRate = 0 };
        StartupScene.Register(Loop);
        Loop.Scenes.Load(StartupScene.NAME);
        Loop.Step(2);
    }

    public void WaitForPlayerAndSettings()
    {
        Assert.True(Backend.PumpUntil(() => m_settingsUpdates > 0 && Zozidovi.Server.GetHasAuthPlayer()), "the game did not register and get its settings");
        BindClock();
    }

    /// <summary>Sends what start-up recorded, so that a test starts from an empty cache and an empty store.</summary>
    public void Drain()
    {
        Manager.FlushSession();
        Assert.True(Backend.PumpUntil(() => !Firehose.IsBatchInFlight && Firehose.LocalStorage.PageCount == 0), "the start-up events were not delivered");
    }

    public bool PumpUntil(Func<bool> condition, double wallSeconds = 10) => Backend.PumpUntil(condition, wallSeconds);

    public void PumpFor(double wallSeconds) => Backend.PumpFor(wallSeconds);

    public void Dispose()
    {
        Backend.Dispose();
        // The queue sets the settings' game id from its configuration, and no reset clears it.
        GameSettings.ConfiguredGameID = GameSettings.DefaultGameID;
    }
}
