using System.Numerics;
using Engine;
using Engine.UI;
using TLCore;
using TLCore.Interface;
using TLCore.UI;
using TLAudio.Interface;
using TLGameCore;
using TLGameCore.Interface;
using TLGameSettings.GameSettings;
using TLServer.Server;

/// <summary>
/// The first scene: the start-up object with <see cref="Bootstrap"/> and its delegate components, the core
/// canvas, and the scene objects that start-up switches on once every service exists.
/// </summary>
public static class StartupScene
{
    public const string NAME = "Startup";

    /// <summary>Adds the SDK's pop-up templates and this scene to the loop's catalogues.</summary>
    public static void Register(EngineLoop loop)
    {
        loop.Templates.Register(PopUpInfo.TEMPLATE_PATH, PopUpInfo.BuildTemplate);
        loop.Templates.Register(PopUpForceConnection.TEMPLATE_PATH, PopUpForceConnection.BuildTemplate);
        loop.Templates.Register(SplashScreenUI.TEMPLATE_PATH, SplashScreenUI.BuildTemplate);
        loop.Templates.Register(TLLoadScreen.TEMPLATE_PATH, TLLoadScreen.BuildTemplate);
        loop.Templates.Register(TLIDFAPopUp.TEMPLATE_PATH, TLIDFAPopUp.BuildTemplate);
        loop.Templates.Register(TLGDPR.UI.PopUpGDPR.TEMPLATE_PATH, TLGDPR.UI.PopUpGDPR.BuildTemplate);
        loop.Templates.Register(TLRating.UI.RatePopUp.TEMPLATE_PATH, TLRating.UI.RatePopUp.BuildTemplate);
        MainScene.Register(loop);
        loop.Templates.Register(PopupForceUpgrade.TEMPLATE_PATH, PopupForceUpgrade.BuildTemplate);
        loop.Templates.Register(TLAds.UI.RewardAdBlocker.TEMPLATE_PATH, TLAds.UI.RewardAdBlocker.BuildTemplate);
        loop.Templates.Register(TLAds.UI.ClearInterstitialPopUp.TEMPLATE_PATH, TLAds.UI.ClearInterstitialPopUp.BuildTemplate);
        TLCrossPromotion.CrossPromotionInterface.RegisterTemplates(loop);
        loop.Scenes.Register(NAME, Build);
    }

    static void Build(Scene scene)
    {
        var canvas = BuildCoreCanvas();
        var sceneObjects = BuildSceneObjects(canvas);

        // The start-up object wakes only once every editor field is set, so it is built inactive.
        var startup = new SceneObject("Bootstrap");
        startup.SetActive(false);
        var coreUI = startup.AddComponent<CoreUIInterface>();
        coreUI.m_canvas = canvas;
        coreUI.m_infoPopUp = new Template(PopUpInfo.TEMPLATE_PATH);
        coreUI.m_forceConnectionPopUp = new Template(PopUpForceConnection.TEMPLATE_PATH);
        var input = startup.AddComponent<CoreInputInterface>();
        input.m_popUpsToStopInput = PopUpsToStopInput();
        coreUI.m_idfaPopUp = new Template(TLIDFAPopUp.TEMPLATE_PATH);
        var gameCore = startup.AddComponent<GameCoreInterface>();
        gameCore.m_loadingScreen = new Template(TLLoadScreen.TEMPLATE_PATH);
        var audio = startup.AddComponent<AudioInterface>().UseDefaults();
        var splash = startup.AddComponent<SplashScreenInterface>();
        splash.m_mainSceneName = MainScene.NAME;
        splash.m_splashScreenPrefab = new Template(SplashScreenUI.TEMPLATE_PATH);
        var server = startup.AddComponent<ServerInterface>();
        server.m_prefabForceUpgradePopUp = new Template(PopupForceUpgrade.TEMPLATE_PATH);
        server.m_clientAB = new ClientABTestScriptable();
        var settings = startup.AddComponent<GameSettingsInterface>();
        settings.m_gameSettingsScriptable = GameSettingsScriptable.Load();
        var ads = startup.AddComponent<TLAds.Interface.AdsInterface>();
        ads.m_prefabRewardAdBlocker = new Template(TLAds.UI.RewardAdBlocker.TEMPLATE_PATH);
        ads.m_prefabInterstitialClear = new Template(TLAds.UI.ClearInterstitialPopUp.TEMPLATE_PATH);
        var market = startup.AddComponent<TLMarket.Market.MarketInterface>();
        var gdpr = startup.AddComponent<TLGDPR.Interface.GDPRInterface>();
        gdpr.m_gdprData = TLGDPR.GDPR.GDPRData.CreateDefault();
        gdpr.m_prefabGDPR = new Template(TLGDPR.UI.PopUpGDPR.TEMPLATE_PATH);
        var rating = startup.AddComponent<TLRating.Interface.RatingInterface>();
        rating.m_prefabRatingPopUp = new Template(TLRating.UI.RatePopUp.TEMPLATE_PATH);
        var crossPromotion = startup.AddComponent<TLCrossPromotion.CrossPromotionInterface>().UseDefaults();
        var bootstrap = startup.AddComponent<Bootstrap>();
        bootstrap.m_crossPromotionInterface = crossPromotion;
        bootstrap.m_gdprInterface = gdpr;
        bootstrap.m_ratingInterface = rating;
        bootstrap.m_adsInterface = ads;
        bootstrap.m_marketInterface = market;
        bootstrap.m_serverInterface = server;
        bootstrap.m_coreUIInterface = coreUI;
        bootstrap.m_inputInterface = input;
        bootstrap.m_gameCoreInterface = gameCore;
        bootstrap.m_audioInterface = audio;
        bootstrap.m_gameSettingsInterface = settings;
        bootstrap.m_sceneExecutionOrder = sceneObjects;
        // The game's save buckets, and the kit's start-up of the outside SDKs, which belongs in the first scene.
        bootstrap.m_saveDataInterface = startup.AddComponent<ProjectSaveDataInterface>();
        new SceneObject("TLGameplayAnalytics").AddComponent<TLGameplay.Analytics>().SceneObject.KeepAcrossLoads();
        startup.SetActive(true);
    }

    /// <summary>
    /// The pop-ups whose taps must not reach the run: every pop-up of the game and of the SDK that can open
    /// over it. The list holds the templates' own components, as an editor list of prefabs does.
    /// </summary>
    static readonly string[] s_popUpsToStopInput =
    {
        FTUE.PREFAB_NAME, PausePopUp.PREFAB_NAME, PopUpSettings.PREFAB_NAME, PopUpEarnings.PREFAB_NAME, PopUpResults.PREFAB_NAME,
        TLGDPR.UI.PopUpGDPR.TEMPLATE_PATH, TLRating.UI.RatePopUp.TEMPLATE_PATH, PopUpInfo.TEMPLATE_PATH, PopUpForceConnection.TEMPLATE_PATH,
        PopupForceUpgrade.TEMPLATE_PATH, TLIDFAPopUp.TEMPLATE_PATH, TLAds.UI.RewardAdBlocker.TEMPLATE_PATH, TLAds.UI.ClearInterstitialPopUp.TEMPLATE_PATH,
        TLCrossPromotion.CrossPromotionInterstitialPopup.TEMPLATE_PATH,
    };

    static List<PopUpBase> PopUpsToStopInput()
    {
        var templates = EngineLoop.Current.Templates;
        return s_popUpsToStopInput.Where(templates.Contains).Select(templates.GetModel<PopUpBase>).Where(p => p != null).ToList();
    }

    /// <summary>The canvas every pop-up opens under; it outlives scene loads.</summary>
    static Canvas BuildCoreCanvas()
    {
        var holder = new SceneObject("CoreUI");
        var canvas = Canvas.CreatePortrait("CoreCanvas", holder.Transform, 100);
        var safeArea = canvas.SceneObject.AddComponent<TovrelCanvas>();
        safeArea.m_canvas = canvas;
        holder.KeepAcrossLoads();
        return canvas;
    }

    /// <summary>
    /// What the game shows before its own scenes exist: a backdrop with the title, off until start-up has run.
    /// It sits on a canvas of this scene, under the core canvas, so it goes with the scene when the game loads.
    /// </summary>
    static SceneObject[] BuildSceneObjects(Canvas coreCanvas)
    {
        var holder = Canvas.CreatePortrait("StartupBackdropCanvas", sortingOrder: coreCanvas.SortingOrder - 1).SceneObject;

        var backdrop = SceneObject.Create<RectTransform>("StartupBackdrop", holder.Transform);
        backdrop.SetActive(false);
        ((RectTransform)backdrop.Transform).Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.2f, 0.55f, 0.85f, 1f);

        var title = SceneObject.Create<RectTransform>("Title", backdrop.Transform);
        var rt = (RectTransform)title.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(480f, 120f);
        var text = title.AddComponent<Text>();
        text.Value = "Hoplark";
        text.FontSize = 72f;
        text.Bold = true;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return new[] { backdrop };
    }
}
