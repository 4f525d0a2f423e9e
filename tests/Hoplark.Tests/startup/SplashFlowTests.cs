/*
 * Runs the start-up scene on a manual clock to check the order in which settings, scene load and
 * splash meet. The constructor loads the scene and hooks the events; each test then steps the loop
 * and compares the state with the time reached. The load starts when settings arrive or the wait
 * for them ends, and the main scene comes in only once the splash has closed as well.
 */
using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Events;
using TLGameCore;
using TLGameSettings.GameSettings;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace Hoplark.Tests.Startup;

/// <summary>The real start-up scene: splash, loading screen, and the main scene let in behind them.</summary>
public class SplashFlowTests : IDisposable
{
    readonly StartupFixture m_f = new();
    /// <summary>
    /// Holds the flag of each completion event, so one comparison with { true } checks both the
    /// value and that it was raised once.
    /// </summary>
    readonly List<bool> m_completed = new();
    int m_loadScreenClosed;

    public SplashFlowTests()
    {
        // Both handlers are attached before the scene loads, so a completion during loading would
        // be counted too.
        CoreEvents.OnSplashScreenCompleted += m_completed.Add;
        TLLoadEvents.LoadScreenClosedEvent += () => m_loadScreenClosed++;
        StartupScene.Register(m_f.Loop);
        m_f.Loop.Scenes.Load(StartupScene.NAME);
        // Comes after the load because the recorder is registered with the analytics manager that
        // start-up itself creates.
        m_f.RecordStartupAnalytics();
    }

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// Looked up afresh at each use. The Bootstrap object has to outlive the scene switch, since
    /// its splash is still read once the main scene is active.
    /// </summary>
    SplashScreenInterface Splash => SceneObject.FindFirstOfType<Bootstrap>().GetComponent<SplashScreenInterface>();
    string ActiveScene => m_f.Loop.Scenes.ActiveScene.Name;

    [Fact]
    public void Settings_at_0_4_s_start_the_load_but_the_scene_waits_for_the_splash_to_close()
    {
        m_f.Loop.StepSeconds(0.4);
        Assert.False(Splash.SceneIsLoading);
        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        // No frame is stepped in between: the settings event starts the load within its own call.
        Assert.True(Splash.SceneIsLoading);
        Assert.True(Assert.Single(m_f.SentOf<GameLoadedSchema>()).GetDictValue<GameSettingsReceived, bool>());
        // This reaches 1.4 s, still inside the 2 s fade, so the finished part of the load must be
        // waiting on the splash.
        m_f.Loop.StepSeconds(1.0);
        Assert.Equal(SplashScreenInterface.SPLASH_LOAD_VALUE, Splash.AsyncOperation.Progress);   // held at 0.9
        Assert.Equal(StartupScene.NAME, ActiveScene);
        Assert.False(Splash.SplashHasFinished);

        Assert.True(m_f.Loop.StepUntil(() => ActiveScene == MainScene.NAME, 600));
        Assert.True(Splash.SplashHasFinished);
        Assert.True(m_f.Clock.Now >= 2.0, $"The scene came in at {m_f.Clock.Now:F2} s, before the splash's 2 s fade.");
        m_f.Loop.Step(3);
        Assert.Equal(new[] { true }, m_completed);
        Assert.Equal(1, m_loadScreenClosed);
        Assert.Null(SceneObject.Find("LoadingScreen"));
        Assert.Empty(m_f.Warnings);
    }

    [Fact]
    public void Without_settings_the_scene_loads_when_the_wait_runs_out()
    {
        Assert.True(m_f.Loop.StepUntil(() => Splash.SplashHasFinished, 600));
        Assert.False(Splash.SceneIsLoading);   // the splash closed first: 2.2 s against the 2.5 s wait
        Assert.Equal(StartupScene.NAME, ActiveScene);

        Assert.True(m_f.Loop.StepUntil(() => ActiveScene == MainScene.NAME, 600));
        // The splash is gone at 2.2 s, so the 2.5 s wait decides; the upper bound leaves 0.2 s for
        // loading and activation.
        Assert.InRange(m_f.Clock.Now, 2.5, 2.7);
        Assert.False(Assert.Single(m_f.SentOf<GameLoadedSchema>()).GetDictValue<GameSettingsReceived, bool>());
        m_f.Loop.Step(3);
        Assert.Equal(new[] { true }, m_completed);
        Assert.Equal(1, m_loadScreenClosed);

        GameSettingsEvents.SendGameSettingsUpdatedEvent();   // late settings change nothing
        m_f.Loop.Step(3);
        Assert.Single(m_f.SentOf<GameLoadedSchema>());
        Assert.Equal(new[] { true }, m_completed);
    }

    [Theory]
    [InlineData(true, "MainScene")]            // waits for the new scene to register its canvas
    [InlineData(false, "DontDestroyOnLoad")]   // completes in the frame the activation is allowed, on the start-up canvas
    public void The_wait_for_canvas_switch_decides_when_the_splash_completes(bool waitForCanvas, string canvasSceneAtCompletion)
    {
        // Set before the first step, so the splash has the chosen value for its whole run.
        Splash.m_waitForCanvasOverride = waitForCanvas;
        string canvasScene = null;
        // The canvas is read inside the handler because a later look would find the main scene's
        // canvas in both cases.
        CoreEvents.OnSplashScreenCompleted += _ => canvasScene = Zozidovi.Core.GetCanvas().SceneObject.Scene.Name;
        Assert.True(m_f.Loop.StepUntil(() => m_completed.Count > 0, 600));
        Assert.Equal(canvasSceneAtCompletion, canvasScene);
        m_f.Loop.Step(3);
        Assert.Equal(MainScene.NAME, ActiveScene);
        Assert.Equal(new[] { true }, m_completed);
    }
}
