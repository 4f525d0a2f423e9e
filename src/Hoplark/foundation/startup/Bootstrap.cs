using Engine;
using Engine.Storage;
using TLAnalytics.Analytics;
using TLCore.Debugging;
using TLCore.Events;
using TLCore.Firebase;
using TLCore.Interface;
using TLCore.SaveData;
using TLCore.Stats;
using TLCore.UI;
using TLCore.Utils;
using TLAudio;
using TLAudio.Interface;
using TLGameCore;
using TLGameCore.Interface;
using TLGameSettings.GameSettings;
using TLHaptics.Haptics;
using TLLocalisation.Localisation;
using TLMarket.Market;
using TLServer.Server;

namespace TLCore;

/// <summary>
/// The start-up object's component: creates every service once, in a fixed order, hands each to the
/// facade, then switches on the game's objects; fans focus and quit out to the services in fixed orders.
/// </summary>
public sealed class Bootstrap : Component
{
    public const string PERMISSIONS_ASKED_KEY = "permissions_asked";
    public const string STORAGE_PERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";

    static Bootstrap s_instance;

    // ----- editor-set -----
    public CoreUIInterface m_coreUIInterface;
    public CoreInputInterface m_inputInterface;
    public SaveDataInterface m_saveDataInterface;
    public GameCoreInterface m_gameCoreInterface;
    public ServerInterface m_serverInterface;
    public GameSettingsInterface m_gameSettingsInterface;
    public AudioInterface m_audioInterface;
    public SplashScreenInterface m_splashInterface;
    public TLAds.Interface.AdsInterface m_adsInterface;
    public MarketInterface m_marketInterface;
    public TLGDPR.Interface.GDPRInterface m_gdprInterface;
    public TLRating.Interface.RatingInterface m_ratingInterface;
    public TLCrossPromotion.CrossPromotionInterface m_crossPromotionInterface;
    public SceneObject[] m_sceneExecutionOrder = Array.Empty<SceneObject>();

    // ----- services created here -----
    SaveDataManager m_saveDataManager;
    UseStatsManager m_useStatsManager;
    CoreUI m_coreUI;
    AppDelegateLoudspeaker m_appDelegateLoudspeaker;
    DeviceSettingsManager m_deviceSettingsManager;
    TLInputController m_inputController;
    NetworkSettingsManager m_networkSettingsManager;
    TLIDFAManager m_idfaManager;
    TLCore.WebResources.WebResourcesManager m_webResourcesManager;
    TLLoadManager m_loadManager;
    TextManager m_textManager;
    AudioManager m_audioManager;
    HapticsManager m_hapticsManager;
    ClientABTestSystem m_clientABTestSystem;
    Server m_server;
    PlayerHandler m_playerHandler;
    GameSettingsManager m_gameSettingsManager;
    AnalyticsManager m_analyticsManager;
    TLAttribution.Attribution.AttributionManager m_attributionManager;
    TLAds.Ads.AdsManager m_adsManager;
    TLXPromo.XPromoAds.XPromoManager m_xPromoManager;
    TLCrossPromotion.CrossPromotionManager m_crossPromotionManager;
    TLCrossPromotion.CrossPromotionDisplay m_crossPromotionDisplay;
    MarketManager m_marketManager;
    TLCore.Huq.HuqManager m_huqManager;
    LocalPushNotificationManager m_localPushNotificationManager;
    TLGDPR.GDPR.GDPRManager m_gdprManager;
    TLRating.Rating.RatingsManager m_ratingsManager;

    /// <summary>Each start-up and fan-out step, named, as it runs; the tests follow the order through it.</summary>
    internal static Action<string> s_trace;

    /// <summary>The device's permissions plug-in: whether a permission is held, and asking for it.</summary>
    internal static Func<string, bool> s_isPermissionGranted = IsPermissionGranted;
    internal static Action<string> s_requestPermission = RequestPermission;

    static bool IsPermissionGranted(string permission) =>
        new Engine.Android.JavaClass(TLCore.Utils.AndroidDeviceSettings.PERMISSIONS_CLASS).CallStatic<bool>("CheckPermission", permission);

    static void RequestPermission(string permission) =>
        new Engine.Android.JavaClass(TLCore.Utils.AndroidDeviceSettings.PERMISSIONS_CLASS).CallStatic("RequestPermission", permission);

    public static Bootstrap Instance => s_instance;
    public SaveDataManager SaveDataManager => m_saveDataManager;
    public UseStatsManager UseStatsManager => m_useStatsManager;
    public CoreUI CoreUI => m_coreUI;
    public DeviceSettingsManager DeviceSettingsManager => m_deviceSettingsManager;
    public TLInputController InputController => m_inputController;
    public TLCore.WebResources.WebResourcesManager WebResourcesManager => m_webResourcesManager;
    public TLLoadManager LoadManager => m_loadManager;
    public TextManager TextManager => m_textManager;
    public AudioManager AudioManager => m_audioManager;
    public HapticsManager HapticsManager => m_hapticsManager;
    public Server Server => m_server;
    public PlayerHandler PlayerHandler => m_playerHandler;
    public GameSettingsManager GameSettingsManager => m_gameSettingsManager;
    public AnalyticsManager AnalyticsManager => m_analyticsManager;
    public TLAttribution.Attribution.AttributionManager AttributionManager => m_attributionManager;
    public TLAds.Ads.AdsManager AdsManager => m_adsManager;
    public TLXPromo.XPromoAds.XPromoManager XPromoManager => m_xPromoManager;
    public TLCrossPromotion.CrossPromotionManager CrossPromotionManager => m_crossPromotionManager;
    public TLCrossPromotion.CrossPromotionDisplay CrossPromotionDisplay => m_crossPromotionDisplay;
    public MarketManager MarketManager => m_marketManager;

    static void Trace(string step) => s_trace?.Invoke(step);

    protected override void OnWake()
    {
        if (s_instance != null && !s_instance.IsDestroyed && !s_instance.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        SceneObject.KeepAcrossLoads();
        SetUp();
    }

    void SetUp()
    {
        Trace("HuqManager");
        m_huqManager ??= new TLCore.Huq.HuqManager();

        Trace("Debugger.Init");
        Debugger.Init(typeof(SharedSystems.Systems));

        Trace("SaveDataManager.Initialise");
        m_saveDataManager = new SaveDataManager();
        m_saveDataManager.Initialise(m_saveDataInterface);
        Trace("UseStatsManager.Initialise");
        m_useStatsManager = new UseStatsManager();
        m_useStatsManager.Initialise(m_saveDataManager);

        Trace("AppDelegateLoudspeaker.SetReadyForMessages");
        var relay = new SceneObject(AppDelegateLoudspeaker.OBJECT_NAME);
        relay.KeepAcrossLoads();
        m_appDelegateLoudspeaker = relay.AddComponent<AppDelegateLoudspeaker>();
        m_appDelegateLoudspeaker.SetReadyForMessages();
        AppDelegateLoudspeaker.ReceivedMemoryWarning += HandleRecievedMemoryWarning;

        Trace("DeviceSettingsManager");
        var device = new SceneObject(DeviceSettingsManager.OBJECT_NAME, SceneObject.Transform.Parent);
        device.KeepAcrossLoads();
        m_deviceSettingsManager = device.AddComponent<DeviceSettingsManager>();

        Trace("CoreUI");
        m_coreUI = new CoreUI { m_delegate = m_coreUIInterface };

        if (m_inputInterface != null)
        {
            Trace("TLInputController.Initialise");
            var input = new SceneObject(TLInputController.OBJECT_NAME);
            m_inputController = input.AddComponent<TLInputController>();
            m_inputController.Initialise(m_inputInterface);
            input.KeepAcrossLoads();
        }

        Trace("NetworkSettingsManager.Initialise");
        m_networkSettingsManager = new NetworkSettingsManager();
        m_networkSettingsManager.Initialise(m_coreUIInterface);

        Trace("TLIDFAManager.Initialise");
        m_idfaManager = new TLIDFAManager();
        m_idfaManager.Initialise(m_coreUIInterface, m_deviceSettingsManager);

        Trace("WebResourcesManager.LoadListFromDisk");
        m_webResourcesManager = new TLCore.WebResources.WebResourcesManager();
        m_webResourcesManager.LoadListFromDisk();

        Trace("LocalPushNotificationManager");
        m_localPushNotificationManager = new LocalPushNotificationManager();

        Trace("Zozidovi.InitialiseCoreZozidovi");
        Zozidovi.InitialiseCoreZozidovi(m_saveDataManager, m_useStatsManager, m_coreUI, m_deviceSettingsManager, m_networkSettingsManager,
            m_inputController, m_idfaManager, m_localPushNotificationManager, m_webResourcesManager);
        m_idfaManager.SetExistingTrackingEnabled();

        Trace("TLLoadManager.Initialise");
        m_loadManager = new TLLoadManager();
        m_loadManager.Initialise(m_gameCoreInterface, m_coreUIInterface?.GetCanvas()?.SceneObject);
        Zozidovi.InitialiseGameCoreZozidovi(m_loadManager);

        InitBackend();

        Trace("GameSettingsManager.Initialise");
        m_gameSettingsManager = new GameSettingsManager();
        m_gameSettingsManager.Initialise(m_gameSettingsInterface);
        Trace("Zozidovi.InitialiseGameSettingsZozidovi");
        Zozidovi.InitialiseGameSettingsZozidovi(m_gameSettingsManager);
        // The first read starts the fetch through the backend queue (a held answer, if any, comes first).
        m_gameSettingsManager.GetGameSettings();

        Trace("AnalyticsManager.Initialize");
        m_analyticsManager = new AnalyticsManager();
        m_analyticsManager.Initialize(null, null);
        Trace("Zozidovi.InitialiseAnalyticsZozidovi");
        Zozidovi.InitialiseAnalyticsZozidovi(m_analyticsManager);

        Trace("GDPRManager.Initialise");
        m_gdprManager = new TLGDPR.GDPR.GDPRManager();
        m_gdprManager.Initialise(m_gdprInterface, m_deviceSettingsManager);
        Zozidovi.InitialiseGDPRZozidovi(m_gdprManager);
        PlayerHandler.GDPRConsentHandoff = record => Zozidovi.GDPR?.SetConsentRecord(record);

        InitAttribution();

        Trace("TextManager.Initialise");
        m_textManager = new TextManager();
        m_textManager.Initialise();
        Zozidovi.InitialiseLocalisationZozidovi(m_textManager);

        Trace("LocalPushNotification.Initialise");
        m_localPushNotificationManager.Settings.Initialise();

        m_splashInterface = GetComponent<SplashScreenInterface>();
        if (m_splashInterface != null)
        {
            Trace("SplashScreenInterface.Initialise");
            m_splashInterface.Initialise();
        }
        else
        {
            Trace("CoreEvents.SendOnSplashScreenCompleted");
            CoreEvents.SendOnSplashScreenCompleted(false);
        }

        InitAds();
        InitCrossPromotion();

        // The market is in the facade before it initialises: its first changes may already reach for it.
        Trace("Zozidovi.InitialiseMarketZozidovi");
        m_marketManager = new MarketManager();
        Zozidovi.InitialiseMarketZozidovi(m_marketManager);
        Trace("MarketManager.Initialise");
        m_marketManager.Initialise(m_marketInterface);

        Trace("Zozidovi.InitialiseRatingZozidovi");
        m_ratingsManager = new TLRating.Rating.RatingsManager { m_delegate = m_ratingInterface };
        Zozidovi.InitialiseRatingZozidovi(m_ratingsManager);

        Trace("AudioManager.Initialise");
        m_audioManager = new AudioManager();
        m_audioManager.Initialise(m_audioInterface);
        Zozidovi.InitialiseAudioZozidovi(m_audioManager);

        Trace("HapticsManager.Initialise");
        var haptics = new SceneObject(HapticsManager.OBJECT_NAME, SceneObject.Transform.Parent);
        haptics.KeepAcrossLoads();
        m_hapticsManager = haptics.AddComponent<HapticsManager>();
        m_hapticsManager.Initialise();
        Zozidovi.InitialiseHapticsZozidovi(m_hapticsManager);

        Trace("AdsManager.CoreInitialisationCompleted");
        m_adsManager.CoreInitialisationCompleted();

        Trace("SceneExecutionOrder");
        foreach (var obj in m_sceneExecutionOrder)
            obj?.SetActive(true);
    }

    /// <summary>The attribution step, after consent and analytics: the manager, its provider, then the facade.</summary>
    void InitAttribution()
    {
        Trace("AttributionManager.CreateAttributionProvider");
        m_attributionManager = new TLAttribution.Attribution.AttributionManager();
        m_attributionManager.CreateAttributionProvider();
        Trace("Zozidovi.InitialiseAttributionZozidovi");
        Zozidovi.InitialiseAttributionZozidovi(m_attributionManager);
    }

    /// <summary>The ads step: the ads manager on an object of its own that outlives scene loads, then the facade.</summary>
    void InitAds()
    {
        Trace("AdsManager.Initialise");
        var obj = new SceneObject("AdsManager");
        var parent = SceneObject.Transform.Parent;
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.KeepAcrossLoads();
        m_adsManager = obj.AddComponent<TLAds.Ads.AdsManager>();
        m_xPromoManager = new TLXPromo.XPromoAds.XPromoManager(m_server);
        m_adsManager.Initialise(m_adsInterface, m_adsInterface, m_adsInterface, m_xPromoManager);
        Trace("Zozidovi.InitialiseAdsZozidovi");
        Zozidovi.InitialiseAdsZozidovi(m_adsManager);
    }

    /// <summary>The older cross-promotion step: its manager asks for the locations, its display gets the editor's templates.</summary>
    void InitCrossPromotion()
    {
        Trace("CrossPromotionManager.Initialise");
        m_crossPromotionManager = new TLCrossPromotion.CrossPromotionManager();
        m_crossPromotionManager.Initialise();
        Trace("CrossPromotionDisplay.Initialise");
        m_crossPromotionDisplay = new TLCrossPromotion.CrossPromotionDisplay();
        m_crossPromotionDisplay.Initialise(m_crossPromotionInterface, m_crossPromotionManager);
        Trace("Zozidovi.InitialiseCrossPromotionZozidovi");
        Zozidovi.InitialiseCrossPromotionZozidovi(m_crossPromotionManager, m_crossPromotionDisplay);
    }

    /// <summary>The backend step: client A/B groups, the request queue, player registration, then the facade.</summary>
    void InitBackend()
    {
        Trace("ClientABTestSystem.Initialise");
        m_clientABTestSystem = new ClientABTestSystem();
        m_clientABTestSystem.Initialise(m_serverInterface);
        Trace("Server.Initialise");
        m_server = new Server();
        m_server.Initialise(m_serverInterface);
        m_server.TryInitialiseForceABSystem();
        if (!m_server.IsForceABTestMode())
        {
            Trace("PlayerHandler.Initialise");
            m_playerHandler = new PlayerHandler();
            m_playerHandler.Initialise(m_server, m_deviceSettingsManager, m_clientABTestSystem);
        }
        Trace("Zozidovi.InitialiseServerZozidovi");
        Zozidovi.InitialiseServerZozidovi(m_server, m_clientABTestSystem);
    }

    protected override void OnStart()
    {
        if (s_instance != this) return;
        Trace("AudioManager.Start");
        m_audioManager?.Start();
        Trace("CrossPromotion.TryShowCrossPromotionBootInterstitial");
        Zozidovi.CrossPromotion?.TryShowCrossPromotionBootInterstitial();
        AskStoragePermission();
    }

    void AskStoragePermission()
    {
        var store = PreferenceStore.Current;
        if (store.GetInt(PERMISSIONS_ASKED_KEY, 0) != 0) return;
        if (m_deviceSettingsManager != null && m_deviceSettingsManager.Settings.HasStoragePermission()) return;
        store.SetInt(PERMISSIONS_ASKED_KEY, 1);
        if (s_isPermissionGranted(STORAGE_PERMISSION)) return;
        s_requestPermission(STORAGE_PERMISSION);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (s_instance != this) return;
        ApplicationPause(!focused);
    }

    public void ApplicationPause(bool pause)
    {
        Trace("FirebaseManager.SetApplicationPaused");
        FirebaseManager.SetApplicationPaused(pause);
        if (m_localPushNotificationManager != null)
        {
            Trace("LocalPushNotification.DoOnApplicationPause");
            m_localPushNotificationManager.Settings.DoOnApplicationPause(pause);
        }
        if (m_xPromoManager != null)
        {
            Trace("XPromoManager.DoOnApplicationFocus");
            m_xPromoManager.DoOnApplicationFocus(pause);
        }
        if (m_analyticsManager != null)
        {
            Trace("AnalyticsManager.AppSuspendHasBegun");
            m_analyticsManager.AppSuspendHasBegun(pause);
        }
        Trace("CoreEvents.SendHighPriorityOnApplicationPauseEvent");
        CoreEvents.SendHighPriorityOnApplicationPauseEvent(pause);
        if (m_useStatsManager != null)
        {
            Trace("UseStatsManager.DoOnApplicationPause");
            m_useStatsManager.DoOnApplicationPause(pause);
        }
        if (m_attributionManager != null)
        {
            Trace("AttributionManager.DoOnApplicationPause");
            m_attributionManager.DoOnApplicationPause(pause);
        }
        if (m_analyticsManager != null)
        {
            Trace("AnalyticsManager.DoOnApplicationPause");
            m_analyticsManager.DoOnApplicationPause(pause);
        }
        if (m_saveDataManager != null)
        {
            Trace("SaveDataManager.DoOnApplicationPause");
            m_saveDataManager.DoOnApplicationPause(pause);
        }
        if (m_adsManager != null && !m_adsManager.IsDestroyed)
        {
            Trace("AdsManager.DoOnApplicationPause");
            m_adsManager.DoOnApplicationPause(pause);
        }
        if (m_gameSettingsManager != null)
        {
            Trace("GameSettingsManager.DoOnApplicationPause");
            m_gameSettingsManager.DoOnApplicationPause(pause);
        }
        if (m_gdprManager != null)
        {
            Trace("GDPRManager.DoOnApplicationPause");
            m_gdprManager.DoOnApplicationPause(pause);
        }
        if (m_server != null)
        {
            Trace("Server.DoOnApplicationPause");
            m_server.DoOnApplicationPause(pause);
        }
        if (!pause && m_useStatsManager != null)
        {
            Trace("UseStatsManager.CheckSessionIDChanged");
            m_useStatsManager.CheckSessionIDChanged();
        }
        Trace("CoreEvents.SendLowPriorityOnApplicationPauseEvent");
        CoreEvents.SendLowPriorityOnApplicationPauseEvent(pause);
    }

    protected override void OnApplicationQuit()
    {
        if (s_instance != this) return;
        if (m_analyticsManager != null)
        {
            Trace("AnalyticsManager.AppSuspendHasBegun");
            m_analyticsManager.AppSuspendHasBegun(true);
        }
        Trace("CoreEvents.SendHighPriorityOnApplicationQuitEvent");
        CoreEvents.SendHighPriorityOnApplicationQuitEvent();
        if (m_saveDataManager != null)
        {
            Trace("SaveDataManager.DoOnApplicationQuit");
            m_saveDataManager.DoOnApplicationQuit();
        }
        if (m_analyticsManager != null)
        {
            Trace("AnalyticsManager.DoOnApplicationQuit");
            m_analyticsManager.DoOnApplicationQuit();
        }
        if (m_server != null)
        {
            Trace("Server.DoOnApplicationQuit");
            m_server.DoOnApplicationQuit();
        }
        Trace("CoreEvents.SendLowPriorityOnApplicationQuitEvent");
        CoreEvents.SendLowPriorityOnApplicationQuitEvent();
    }

    /// <summary>The native low-memory warning: lets go of everything nothing references any more.</summary>
    public void HandleRecievedMemoryWarning()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    internal static void Reset()
    {
        s_instance = null;
        s_trace = null;
        s_isPermissionGranted = IsPermissionGranted;
        s_requestPermission = RequestPermission;
    }
}
