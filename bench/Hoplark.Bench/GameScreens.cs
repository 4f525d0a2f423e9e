using System.Numerics;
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
/// The real main scene on a stepped clock in a data folder of its own, brought headless to one of the
/// screens a player sees: the start screen, a run in the fuel flight held for as long as it is stepped,
/// or the results pop-up after a played run, laid out for a screen of the given size (the game's own without one).
/// </summary>
public sealed class GameScreens : IDisposable
{
    public static readonly string[] Names = ["start", "run", "flight", "results"];
    static readonly Vector2 Finger = new(270f, 420f);

    readonly string m_folder;
    public EngineLoop Loop { get; }
    public ScriptedPointerSource Pointer { get; }
    public PlayerCharacter Player { get; }

    public GameScreens(string screen, WindowSize? size = null)
    {
        SystemStatics.ResetAll();
        RunStatics.ResetAll();
        // As the window will be once it opens, so the screens are built as they are in a window of that size.
        var screenSize = size ?? WindowSize.Game;
        Engine.Screen.SetSize(screenSize.Width, screenSize.Height);
        m_folder = Path.Combine(Path.GetTempPath(), "hoplark-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_folder);
        DataFolder.Current = new DataFolder(m_folder);
        PreferenceStore.Current = new PreferenceStore(m_folder);
        Loop = new EngineLoop(new ManualClock());
        Loop.MakeGlobal();

        var saveInterface = new SceneObject("SaveDataInterface").AddComponent<ProjectSaveDataInterface>();
        var save = new SaveDataManager();
        save.Initialise(saveInterface);
        var stats = new UseStatsManager();
        stats.Initialise(save);
        var coreUI = new SceneObject("CoreUIInterface").AddComponent<TLCore.Interface.CoreUIInterface>();
        Zozidovi.InitialiseCoreZozidovi(save, stats, new CoreUI { m_delegate = coreUI });
        Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, true);

        MainScene.Register(Loop);
        Loop.Scenes.Load(MainScene.NAME);
        Pointer = ScriptedPointerSource.Attach(Loop);
        Loop.Step(2);
        Player = SceneObject.FindFirstOfType<PlayerCharacter>();
        if (screen != "start") Play(screen);
        // Starts, first loads, caches and lists grown to size.
        Loop.Step(30);
    }

    void Play(string screen)
    {
        var line = SceneObject.FindFirstOfType<JumpLine>();
        if (screen == "run") line.Transform.Position = new Vector3(0f, 0f, 1e6f);
        var start = SceneObject.FindFirstOfType<StartScreen>();
        Pointer.Tap((RectTransform)start.SceneObject.Transform.Find("StartButton"));
        Loop.StepUntil(() => Player.GetCharacterState() == PlayerCharacter.State.RUN);
        if (screen == "run") return;
        TapWhen(() => Player.Transform.Position.Z >= MainSceneRun.LINE_Z - 0.2f);
        TapWhen(() => Player.m_jumpRings.CanJump() && Player.m_jumpRings.m_diff < 0.3f);
        TapWhen(() => Player.m_jumpRings.CanJump() && Player.m_jumpRings.m_diff < 0.3f);
        Loop.StepUntil(() => Player.GetCharacterState() == PlayerCharacter.State.FREE_FALL);
        Pointer.Press(Finger);
        if (screen == "flight")
        {
            // The flight is kept going for as long as the benchmark runs: no gravity, no drag.
            Loop.Physics.Gravity = Vector3.Zero;
            Player.Body.LinearDrag = 0f;
            return;
        }
        Loop.StepUntil(() => Player.GetCurrentFuel() <= 0f || Player.GetCharacterState() != PlayerCharacter.State.FREE_FALL);
        Pointer.Release();
        if (!Loop.StepUntil(() => SceneObject.FindFirstOfType<PopUpResults>() != null, 20000))
            throw new InvalidOperationException("The played run never reached the results.");
        // The pop-up's entrance has settled.
        Loop.Step(120);
    }

    void TapWhen(Func<bool> condition)
    {
        Loop.StepUntil(condition);
        Pointer.Tap(Finger);
        Loop.Step(2);
    }

    public void Dispose()
    {
        SystemStatics.ResetAll();
        RunStatics.ResetAll();
        PreferenceStore.Current = null;
        DataFolder.Current = null;
        try { Directory.Delete(m_folder, true); } catch (IOException) { }
    }
}
