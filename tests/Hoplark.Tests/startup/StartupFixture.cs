using Engine;
using Hoplark.Tests.Foundation;
using Hoplark.Tests.Game;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLCore.Stats;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Startup;

/// <summary>A test host with the facade's save data and usage statistics, the closed events sent, and the warnings logged.</summary>
public sealed class StartupFixture : IDisposable
{
    readonly Action<LogLevel, string> m_sink;
    Hoplark.Tests.Analytics.RecordingAnalytics m_recorder = new();

    public StartupFixture()
    {
        Host = TestHost.Start();
        m_sink = (level, message) => { if (level != LogLevel.Info) Warnings.Add(message); };
        Log.AddSink(m_sink);
    }

    public TestHost Host { get; }
    public EngineLoop Loop => Host.Loop;
    public ManualClock Clock => Host.Clock;
    public IEnumerable<ClosedSchema> Sent => m_recorder.Events.OfType<ClosedSchema>();
    public List<string> Warnings { get; } = new();
    public SaveDataManager Save { get; private set; }
    public UseStatsManager Stats { get; private set; }

    public IEnumerable<T> SentOf<T>() where T : ClosedSchema => Sent.OfType<T>();

    /// <summary>Save data and usage statistics in the facade, as after <paramref name="earlierBoots"/> earlier launches.</summary>
    public StartupFixture WithCore(int earlierBoots = 0, TLCore.Utils.DeviceSettingsManager device = null, TLInputController input = null,
        NetworkSettingsManager network = null, TLCore.UI.CoreUI coreUI = null)
    {
        Save = new SaveDataManager();
        Save.Initialise(null);
        Save.SetInt(UseStatsManager.STATS_BOOT_COUNT, null, earlierBoots);
        Stats = new UseStatsManager();
        Stats.Initialise(Save);
        Zozidovi.InitialiseCoreZozidovi(Save, Stats, coreUI, device, network, input, null);
        m_recorder = Hoplark.Tests.Analytics.RecordingAnalytics.Install();
        return this;
    }

    /// <summary>Records what start-up's own analytics manager is given, from now on.</summary>
    public void RecordStartupAnalytics() => Zozidovi.Analytics.GetAnalyticsManager().RegisterProvider(m_recorder);

    /// <summary>A settings manager whose document is the one given.</summary>
    public StartupFixture WithSettings(GameSettings document)
    {
        var manager = new GameSettingsManager();
        manager.Initialise(new SettingsDocument(document));
        Zozidovi.InitialiseGameSettingsZozidovi(manager);
        return this;
    }

    public void Dispose()
    {
        Log.RemoveSink(m_sink);
        Host.Dispose();
    }
}
