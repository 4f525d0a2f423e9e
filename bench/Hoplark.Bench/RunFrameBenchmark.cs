using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using TLCore;
using TLCore.SaveData;
using TLCore.Stats;
using TLCore.UI;

namespace Hoplark.Bench;

/// <summary>
/// One headless frame of the main scene in the middle of a run: the character running along the floor
/// (chunks recycling, the pet running beside it, the camera following) and in the fuel flight with the
/// finger held. Time and allocations per frame.
/// </summary>
[MemoryDiagnoser]
public class RunFrameBenchmark
{
    EngineLoop m_loop;
    ScriptedPointerSource m_pointer;
    PlayerCharacter m_player;
    string m_folder;

    [Params("run", "flight")]
    public string Phase { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SystemStatics.ResetAll();
        RunStatics.ResetAll();
        m_folder = Path.Combine(Path.GetTempPath(), "hoplark-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_folder);
        DataFolder.Current = new DataFolder(m_folder);
        PreferenceStore.Current = new PreferenceStore(m_folder);
        m_loop = new EngineLoop(new ManualClock());

        var saveInterface = new SceneObject("SaveDataInterface").AddComponent<ProjectSaveDataInterface>();
        var save = new SaveDataManager();
        save.Initialise(saveInterface);
        var stats = new UseStatsManager();
        stats.Initialise(save);
        var coreUI = new SceneObject("CoreUIInterface").AddComponent<TLCore.Interface.CoreUIInterface>();
        Zozidovi.InitialiseCoreZozidovi(save, stats, new CoreUI { m_delegate = coreUI });
        Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, true);

        MainScene.Register(m_loop);
        m_loop.Scenes.Load(MainScene.NAME);
        m_pointer = ScriptedPointerSource.Attach(m_loop);
        m_loop.Step(2);
        m_player = SceneObject.FindFirstOfType<PlayerCharacter>();
        var line = SceneObject.FindFirstOfType<JumpLine>();
        if (Phase == "run") line.Transform.Position = new Vector3(0f, 0f, 1e6f);

        var start = SceneObject.FindFirstOfType<StartScreen>();
        m_pointer.Tap((RectTransform)start.SceneObject.Transform.Find("StartButton"));
        m_loop.StepUntil(() => m_player.GetCharacterState() == PlayerCharacter.State.RUN);
        if (Phase == "flight")
        {
            TapWhen(() => m_player.Transform.Position.Z >= MainSceneRun.LINE_Z - 0.2f);
            TapWhen(() => m_player.m_jumpRings.CanJump() && m_player.m_jumpRings.m_diff < 0.3f);
            TapWhen(() => m_player.m_jumpRings.CanJump() && m_player.m_jumpRings.m_diff < 0.3f);
            m_loop.StepUntil(() => m_player.GetCharacterState() == PlayerCharacter.State.FREE_FALL);
            m_pointer.Press(new Vector2(270f, 420f));
            // The flight is kept going for as long as the benchmark runs: no gravity, no drag.
            m_loop.Physics.Gravity = Vector3.Zero;
            m_player.Body.LinearDrag = 0f;
        }
        // Warm up: starts, first loads, caches and lists grown to size.
        m_loop.Step(30);
    }

    void TapWhen(Func<bool> condition)
    {
        m_loop.StepUntil(condition);
        m_pointer.Tap(new Vector2(270f, 420f));
        m_loop.Step(2);
    }

    [Benchmark]
    public void Frame() => m_loop.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        SystemStatics.ResetAll();
        RunStatics.ResetAll();
        PreferenceStore.Current = null;
        DataFolder.Current = null;
        try { Directory.Delete(m_folder, true); } catch (IOException) { }
    }
}
