using System.Numerics;
using Engine;
using Engine.UI;
using TLCore.UI;

/// <summary>
/// The game's main scene: the screen canvas, a pop-up canvas that becomes the core canvas, the game's
/// managers (switched on in order by <see cref="ExecutionOrderManager"/>), and the templates of its
/// screens and pop-ups.
/// </summary>
public static class MainScene
{
    public const string NAME = "MainScene";

    /// <summary>Adds the game's templates and this scene to the loop's catalogues.</summary>
    public static void Register(EngineLoop loop)
    {
        RegisterTemplates(loop.Templates);
        loop.Scenes.Register(NAME, Build);
    }

    public static void RegisterTemplates(TemplateRegistry templates)
    {
        templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.START_SCREEN), StartScreen.BuildTemplate);
        templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.GAMEPLAY_SCREEN), GameScreen.BuildTemplate);
        templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.LEVEL_COMPLETE), LevelCompleteScreen.BuildTemplate);
        templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.GAME_OVER), GameOverScreen.BuildTemplate);
        templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.LEVEL_SELECT), LevelSelectScreen.BuildTemplate);
        templates.Register(PopUpSettings.PREFAB_NAME, PopUpSettings.BuildTemplate);
        templates.Register(PausePopUp.PREFAB_NAME, PausePopUp.BuildTemplate);
        templates.Register(FTUE.PREFAB_NAME, FTUE.BuildTemplate);
        ResultsSetup.RegisterTemplates(templates);
        TLGameplay.KitTemplates.Register(templates);
    }

    static void Build(Scene scene)
    {
        // The run's world comes first, so its character exists before the start screen opens.
        MainSceneRun.Add(scene);
        MainSceneInGameAds.Add();

        // Screens live on their own canvas; the main canvas above it becomes the core canvas that pop-ups open under.
        var screenCanvas = Canvas.CreatePortrait("ScreenCanvas", sortingOrder: 150);
        var popUpCanvas = Canvas.CreatePortrait("MainCanvas", sortingOrder: 160);
        var tovrel = popUpCanvas.SceneObject.AddComponent<TovrelCanvas>();
        tovrel.m_canvas = popUpCanvas;
        tovrel.m_overrideCanvas = true;

        // The managers wake only once their fields are set and in this order: the upgrades (whose start
        // may open the while-away pop-up), the round counter, then the game manager, which opens the start screen.
        var upgrades = Inactive("UpgradeManager");
        upgrades.AddComponent<UpgradeManager>();
        var rounds = Inactive("RoundManager");
        rounds.AddComponent<RoundManager>();
        var game = Inactive("GameManager");
        game.AddComponent<GameManager>().m_canvas = screenCanvas;
        var clicks = Inactive("AudioAutoButton");
        clicks.AddComponent<AudioAutoButton>();

        ResultsSetup.AddManagers();

        var order = new SceneObject("ExecutionOrderManager");
        order.SetActive(false);
        order.AddComponent<ExecutionOrderManager>().m_executionOrderList.AddRange(new[] { upgrades, rounds, clicks, game });
        order.SetActive(true);
    }

    static SceneObject Inactive(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }
}
