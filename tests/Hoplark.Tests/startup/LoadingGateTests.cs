/*
 * Tests the gate that holds the loading screen until the game settings arrive or a time-out runs
 * out. Gate() builds the load manager, with or without a screen, and registers it with the facade;
 * the core and its settings document must be set up before that. The tests then step the loop and
 * watch for the "game_loaded" event, the run-out event and the closing of the gate. Time comes
 * from the fixture's clock, so the waits are exact and do not depend on the speed of the machine.
 */
using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Events;
using TLGameCore;
using TLGameCore.Interface;
using TLGameSettings.GameSettings;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace Hoplark.Tests.Startup;

public class LoadingGateTests : IDisposable
{
    readonly StartupFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// Without a loading screen the gate is initialised with a null delegate, a case it has to cope
    /// with. With one, the template is registered before the delegate refers to its path.
    /// </summary>
    TLLoadManager Gate(bool withLoadingScreen = true)
    {
        var gate = new TLLoadManager();
        var canvas = new SceneObject("CoreCanvas");
        GameCoreInterface del = null;
        if (withLoadingScreen)
        {
            m_f.Loop.Templates.Register(TLLoadScreen.TEMPLATE_PATH, TLLoadScreen.BuildTemplate);
            del = new SceneObject("Delegates").AddComponent<GameCoreInterface>();
            del.m_loadingScreen = new Template(TLLoadScreen.TEMPLATE_PATH);
        }
        gate.Initialise(del, canvas);
        Zozidovi.InitialiseGameCoreZozidovi(gate);
        return gate;
    }

    /// <summary>
    /// A null time-out leaves the whole load group out of the document, which is how the one-second
    /// default for later boots is reached.
    /// </summary>
    static GameSettings Document(long? subsequentBootTimeout) =>
        new() { loadGameSettings = subsequentBootTimeout is { } ms ? new LoadGameSettings { timeoutOnSubsequentBoots = ms } : null };

    /// <summary>Seconds of clock time from the first frame until "game_loaded" went out.</summary>
    double SecondsUntilGameLoaded()
    {
        double start = m_f.Clock.Now;
        Assert.True(m_f.Loop.StepUntil(() => m_f.SentOf<GameLoadedSchema>().Any(), 2000));
        return m_f.Clock.Now - start;
    }

    [Theory]
    [InlineData(0, 3000L, 2.5)]    // first boot: 2.5 s whatever the settings say
    [InlineData(1, 3000L, 3.0)]    // later boots: the settings' subsequent-boot time-out
    [InlineData(1, null, 1.0)]     // later boots without the group: 1 s
    public void The_wait_runs_out_after_its_boot_dependent_time(int earlierBoots, long? timeout, double expected)
    {
        // The boot count and the settings are fixed before Gate() starts the wait, because the
        // length of the wait depends on both.
        m_f.WithCore(earlierBoots).WithSettings(Document(timeout));
        Gate();
        int runOuts = 0;
        TLLoadGameSettings.OnTimerRunOut += () => runOuts++;

        double waited = SecondsUntilGameLoaded();

        // The wait can only end on a frame, so the time may be off by a little; 0.02 s is allowed
        // either way.
        Assert.InRange(waited, expected - 0.02, expected + 0.02);
        var loaded = Assert.Single(m_f.SentOf<GameLoadedSchema>());
        Assert.False(loaded.GetDictValue<GameSettingsReceived, bool>());
        // The running boot is included: one earlier boot is reported as 2.
        Assert.Equal(earlierBoots + 1, loaded.GetDictValue<GameBootCount, int>());
        Assert.Equal(1, runOuts);
        Assert.True(TLLoadGameSettings.LoadingStartTime > 0);
    }

    [Fact]
    public void A_stalled_frame_counts_as_a_thirtieth_of_a_second()
    {
        m_f.WithCore();
        Gate();
        m_f.Loop.Step();   // the wait starts
        var wait = SceneObject.FindFirstOfType<TLLoadGameSettings>();
        float before = wait.TimeRemaining;

        // The clock now jumps 2 s in one frame, but only 1/30 s, about 0.033 s, is taken off the
        // wait. Otherwise one long hitch would use up most of the 2.5 s of a first boot.
        m_f.Clock.FrameSeconds = 2.0;
        m_f.Loop.Step();

        Assert.Equal(before - 1f / 30f, wait.TimeRemaining, 5);
        Assert.Empty(m_f.SentOf<GameLoadedSchema>());
    }

    [Fact]
    public void Settings_arriving_settle_the_wait_once_and_stop_its_countdown()
    {
        m_f.WithCore();
        var gate = Gate();
        int runOuts = 0, closed = 0;
        TLLoadGameSettings.OnTimerRunOut += () => runOuts++;
        TLLoadEvents.LoadScreenClosedEvent += () => closed++;
        var holder = new object();
        // Without this extra holder the gate could close as soon as the wait settled, and the wait
        // could not be looked at apart from the closing.
        gate.AddObject(holder);   // something else holds the gate open past the wait

        // 0.4 s is well within the first boot's 2.5 s, so the settings get there before the
        // run-out.
        m_f.Loop.StepSeconds(0.4);
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        // A second update must not send "game_loaded" again.
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        // These 5 s go past the 2.5 s time-out, so a countdown that was still running would raise
        // the run-out event.
        m_f.Loop.StepSeconds(5);

        var loaded = Assert.Single(m_f.SentOf<GameLoadedSchema>());
        Assert.True(loaded.GetDictValue<GameSettingsReceived, bool>());
        Assert.Equal(0, runOuts);
        Assert.Equal(0f, SceneObject.FindFirstOfType<TLLoadGameSettings>().TimeRemaining);
        Assert.Equal(0, closed);

        gate.UnregisterObject(holder);
        // Releasing an object that is no longer registered does nothing; the gate still closes
        // only once.
        gate.UnregisterObject(holder);
        m_f.Loop.Step();
        Assert.Equal(1, closed);
        Assert.Null(SceneObject.Find("LoadingScreen"));
    }

    [Fact]
    public void Without_a_loading_screen_the_wait_still_times_out_and_the_gate_closes()
    {
        m_f.WithCore();
        var gate = Gate(withLoadingScreen: false);
        int closed = 0;
        TLLoadEvents.LoadScreenClosedEvent += () => closed++;

        double waited = SecondsUntilGameLoaded();

        Assert.InRange(waited, 2.48, 2.52);
        // The gate is already closed when the event has gone out, with no further frame, since
        // nothing else holds it open.
        Assert.True(gate.IsClosed);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_loading_screen_shows_its_text_in_the_players_language()
    {
        m_f.WithCore();
        var text = new TLLocalisation.Localisation.TextManager();
        text.Initialise();
        // The language is set and the text manager registered before the gate is built, so the
        // screen finds the French text when it appears.
        text.SetCurrentLanguage("fr");
        Zozidovi.InitialiseLocalisationZozidovi(text);
        var gate = Gate();
        m_f.Loop.Step();

        var screen = gate.LoadScreen.GetComponent<TLLoadScreen>();
        Assert.Equal("Chargement...", screen.m_loadingText.Value);
        // The screen lives in the kept scene, not in an ordinary one.
        Assert.Same(m_f.Loop.Scenes.KeptScene, gate.LoadScreen.Scene);
    }
}
