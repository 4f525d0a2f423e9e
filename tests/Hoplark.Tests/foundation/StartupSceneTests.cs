/*
 * Runs the real start-up scene on the headless engine and follows it through boot, an info pop-up
 * and quitting. A log sink gathers each message above Info level, which lets a test fail on
 * problems the game only logs. Every test registers the scene, loads it by name and steps the loop
 * before looking at Zozidovi.Core.
 */
using Engine;
using TLCore;
using TLCore.UI;

namespace Hoplark.Tests.Foundation;

public class StartupSceneTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();
    readonly List<string> m_problems = new();
    readonly Action<LogLevel, string> m_sink;

    public StartupSceneTests()
    {
        // Kept in a field because Dispose must hand RemoveSink the same delegate that was added.
        m_sink = (level, message) => { if (level != LogLevel.Info) m_problems.Add(level + ": " + message); };
        Log.AddSink(m_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_sink);
        m_host.Dispose();
    }

    [Fact]
    public void The_game_starts_to_the_start_up_scene_without_errors()
    {
        StartupScene.Register(m_host.Loop);
        m_host.Loop.Scenes.Load(StartupScene.NAME);
        m_host.Loop.Step(30);

        Assert.Empty(m_problems);
        Assert.NotNull(SceneObject.FindFirstOfType<Bootstrap>());
        var canvas = Zozidovi.Core.GetCanvas();
        Assert.NotNull(canvas);
        // The core canvas has to live in the kept scene, not in the start-up scene.
        Assert.Same(m_host.Loop.Scenes.KeptScene, canvas.SceneObject.Scene);
        Assert.True(SceneObject.Find("StartupBackdrop").ActiveInHierarchy);
        Assert.Equal(1, Zozidovi.Core.GetUseStats().GetNumberOfBoots());
    }

    [Fact]
    public void The_info_pop_up_opens_on_the_core_canvas_and_closes_from_its_button()
    {
        StartupScene.Register(m_host.Loop);
        m_host.Loop.Scenes.Load(StartupScene.NAME);
        m_host.Loop.Step();
        int closed = 0;
        // The count is compared with this baseline, as the splash is itself a counted pop-up.
        int open = PopUpBase.NumPopupsActive();   // the splash is up
        Zozidovi.Core.ShowPopUpInfo(() => closed++, "No ad to show");
        var popup = SceneObject.FindFirstOfType<PopUpInfo>();
        Assert.Equal("No ad to show", popup.m_bodyText.Value);
        Assert.Same(Zozidovi.Core.GetCanvas().Transform, popup.Transform.Parent);
        Assert.Equal(open + 1, PopUpBase.NumPopupsActive());

        SceneObject.Find("OkButton").GetComponent<Engine.UI.Button>().Press();
        // The press does not destroy the pop-up at once, so up to 120 frames are allowed for it to
        // go.
        Assert.True(m_host.Loop.StepUntil(() => popup.IsDestroyed, 120));
        Assert.Equal(1, closed);
        Assert.Equal(open, PopUpBase.NumPopupsActive());
        Assert.Empty(m_problems);
    }

    [Fact]
    public void Quitting_writes_the_save_buckets()
    {
        StartupScene.Register(m_host.Loop);
        m_host.Loop.Scenes.Load(StartupScene.NAME);
        m_host.Loop.Step();
        m_host.Loop.Quit();
        // Quitting puts the buckets into the store and this call writes the store to disk; Restart
        // then drops everything in memory.
        m_host.Store.Save();
        m_host.Restart();
        var save = new TLCore.SaveData.SaveDataManager();
        save.Initialise(null);
        Assert.Equal(1, save.GetInt("stats_boot_count", null, 0));
    }
}
