/*
 * Builds the SDK's services and passes engine callbacks on to them. OnWake claims the static
 * instance and calls SetUp, which creates the managers, gives them their editor-set interfaces and
 * publishes them group by group through Zozidovi; the Init methods are steps of that sequence and
 * share managers through the fields. A step may use only what earlier steps have built, so moving
 * one can hand a null to another. OnStart then starts the audio, tries the boot interstitial and
 * asks for the storage permission. Focus and quit go through two static tables of steps that
 * receive the instance as an argument.
 */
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
    /// <summary>
    /// Holds 1 once the storage permission question has been dealt with; 0 or a missing value means
    /// it is still open.
    /// </summary>
    public const string PERMISSIONS_ASKED_KEY = "permissions_asked";
    public const string STORAGE_PERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>
    /// The component that ran SetUp. The callbacks for start, focus and quit compare themselves
    /// with it, so a duplicate waiting to be destroyed does nothing.
    /// </summary>
    static Bootstrap s_instance;

    // ----- editor-set -----
    public CoreUIInterface m_coreUIInterface;
    /// <summary>
    /// Optional: when null, no input controller is created and the facade is given null in its
    /// place.
    /// </summary>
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
    /// <summary>
    /// Switched on in array order as the last step of SetUp. Empty entries are skipped, but the
    /// array itself must not be null.
    /// </summary>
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
    /// <summary>
    /// Stays null in forced A/B test mode, where no player is registered.
    /// </summary>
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

    protected override void OnWake()
    {
        // An instance that is destroyed, or whose object is, counts as vacant, so a later
        // Bootstrap can take over and build the services again.
        if (s_instance != null && !s_instance.IsDestroyed && !s_instance.SceneObject.IsDestroyed)
        {
            // The whole object goes, not just this component, and the return keeps SetUp from
            // building a second set of services.
            SceneObject.Destroy(SceneObject);
            return;
        }
        // Claimed before SetUp, so another Bootstrap that wakes while the services are being built
        // finds the place taken.
        s_instance = this;
        SceneObject.KeepAcrossLoads();
        SetUp();
    }

    /// <summary>
    /// Runs once per claimed instance, from OnWake. Each manager is created, initialised with what
    /// it depends on and then usually published, so the order of these lines is part of the
    /// contract.
    /// </summary>
    void SetUp()
    {
        m_huqManager ??= new TLCore.Huq.HuqManager();
        Debugger.Init(typeof(SharedSystems.Systems));
        // Save data comes ahead of the usage figures, which read and write it during their own
        // Initialise, before the facade has been given either.
        m_saveDataManager = new SaveDataManager();
        m_saveDataManager.Initialise(m_saveDataInterface);
        m_useStatsManager = new UseStatsManager();
        m_useStatsManager.Initialise(m_saveDataManager);
        var relay = new SceneObject(AppDelegateLoudspeaker.OBJECT_NAME);
        relay.KeepAcrossLoads();
        m_appDelegateLoudspeaker = relay.AddComponent<AppDelegateLoudspeaker>();
        m_appDelegateLoudspeaker.SetReadyForMessages();
        AppDelegateLoudspeaker.ReceivedMemoryWarning += HandleRecievedMemoryWarning;
        // Placed under this object's own parent, as a sibling, whereas the relay above is created
        // without a parent.
        var device = new SceneObject(DeviceSettingsManager.OBJECT_NAME, SceneObject.Transform.Parent);
        device.KeepAcrossLoads();
        m_deviceSettingsManager = device.AddComponent<DeviceSettingsManager>();
        m_coreUI = new CoreUI { m_delegate = m_coreUIInterface };

        // The controller is initialised before the facade receives it below.
        if (m_inputInterface != null)
        {
            var input = new SceneObject(TLInputController.OBJECT_NAME);
            m_inputController = input.AddComponent<TLInputController>();
            m_inputController.Initialise(m_inputInterface);
            input.KeepAcrossLoads();
        }
        m_networkSettingsManager = new NetworkSettingsManager();
        m_networkSettingsManager.Initialise(m_coreUIInterface);
        m_idfaManager = new TLIDFAManager();
        m_idfaManager.Initialise(m_coreUIInterface, m_deviceSettingsManager);
        m_webResourcesManager = new TLCore.WebResources.WebResourcesManager();
        m_webResourcesManager.LoadListFromDisk();
        m_localPushNotificationManager = new LocalPushNotificationManager();
        // The core services are published in one call once all of them exist. The notification
        // manager is among them, though its settings are initialised only after the text manager.
        Zozidovi.InitialiseCoreZozidovi(m_saveDataManager, m_useStatsManager, m_coreUI, m_deviceSettingsManager, m_networkSettingsManager,
            m_inputController, m_idfaManager, m_localPushNotificationManager, m_webResourcesManager);
        m_idfaManager.SetExistingTrackingEnabled();
        m_loadManager = new TLLoadManager();
        // The canvas object is null when there is no UI interface or it gives no canvas, so the
        // load manager may receive null here.
        m_loadManager.Initialise(m_gameCoreInterface, m_coreUIInterface?.GetCanvas()?.SceneObject);
        Zozidovi.InitialiseGameCoreZozidovi(m_loadManager);

        // Must precede the game settings, whose first read below fetches through the server's
        // queue.
        InitBackend();
        m_gameSettingsManager = new GameSettingsManager();
        m_gameSettingsManager.Initialise(m_gameSettingsInterface);
        Zozidovi.InitialiseGameSettingsZozidovi(m_gameSettingsManager);
        // The first read starts the fetch through the backend queue (a held answer, if any, comes first).
        m_gameSettingsManager.GetGameSettings();
        m_analyticsManager = new AnalyticsManager();
        m_analyticsManager.Initialize(null, null);
        Zozidovi.InitialiseAnalyticsZozidovi(m_analyticsManager);
        m_gdprManager = new TLGDPR.GDPR.GDPRManager();
        m_gdprManager.Initialise(m_gdprInterface, m_deviceSettingsManager);
        Zozidovi.InitialiseGDPRZozidovi(m_gdprManager);

        InitAttribution();
        m_textManager = new TextManager();
        m_textManager.Initialise();
        Zozidovi.InitialiseLocalisationZozidovi(m_textManager);
        // Left until the text manager has been initialised and published.
        m_localPushNotificationManager.Settings.Initialise();

        // The splash is looked up on this same object, and the result replaces whatever the field
        // held.
        m_splashInterface = GetComponent<SplashScreenInterface>();
        if (m_splashInterface != null)
        {
            m_splashInterface.Initialise();
        }
        else
        {
            // With no splash component the completion event is sent at once, so listeners that
            // wait for it still hear it.
            CoreEvents.SendOnSplashScreenCompleted(false);
        }

        // Needs the server from InitBackend, and must come before the CoreInitialisationCompleted
        // call near the end, which uses m_adsManager without a null check.
        InitAds();
        InitCrossPromotion();

        // The market is in the facade before it initialises: its first changes may already reach for it.
        m_marketManager = new MarketManager();
        Zozidovi.InitialiseMarketZozidovi(m_marketManager);
        m_marketManager.Initialise(m_marketInterface);
        m_ratingsManager = new TLRating.Rating.RatingsManager { m_delegate = m_ratingInterface };
        Zozidovi.InitialiseRatingZozidovi(m_ratingsManager);
        m_audioManager = new AudioManager();
        m_audioManager.Initialise(m_audioInterface);
        Zozidovi.InitialiseAudioZozidovi(m_audioManager);
        var haptics = new SceneObject(HapticsManager.OBJECT_NAME, SceneObject.Transform.Parent);
        haptics.KeepAcrossLoads();
        m_hapticsManager = haptics.AddComponent<HapticsManager>();
        m_hapticsManager.Initialise();
        Zozidovi.InitialiseHapticsZozidovi(m_hapticsManager);
        // Called after the remaining services have been set up, but before the scene's objects are
        // switched on.
        m_adsManager.CoreInitialisationCompleted();
        // Last on purpose: code that wakes with these objects can already reach the published
        // services.
        foreach (var obj in m_sceneExecutionOrder)
            obj?.SetActive(true);
    }

    /// <summary>The attribution step, after consent and analytics: the manager, its provider, then the facade.</summary>
    void InitAttribution()
    {
        m_attributionManager = new TLAttribution.Attribution.AttributionManager();
        m_attributionManager.CreateAttributionProvider();
        Zozidovi.InitialiseAttributionZozidovi(m_attributionManager);
    }

    /// <summary>The ads step: the ads manager on an object of its own that outlives scene loads, then the facade.</summary>
    void InitAds()
    {
        var obj = new SceneObject("AdsManager");
        var parent = SceneObject.Transform.Parent;
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.KeepAcrossLoads();
        m_adsManager = obj.AddComponent<TLAds.Ads.AdsManager>();
        // Takes the server directly, so InitBackend must have run; the ads manager then receives
        // this object in its Initialise.
        m_xPromoManager = new TLXPromo.XPromoAds.XPromoManager(m_server);
        // One editor-set interface fills three separate parameters, so it has to serve all three
        // roles.
        m_adsManager.Initialise(m_adsInterface, m_adsInterface, m_adsInterface, m_xPromoManager);
        Zozidovi.InitialiseAdsZozidovi(m_adsManager);
    }

    /// <summary>The older cross-promotion step: its manager asks for the locations, its display gets the editor's templates.</summary>
    void InitCrossPromotion()
    {
        m_crossPromotionManager = new TLCrossPromotion.CrossPromotionManager();
        m_crossPromotionManager.Initialise();
        m_crossPromotionDisplay = new TLCrossPromotion.CrossPromotionDisplay();
        // The display is given the manager only after that manager has been initialised.
        m_crossPromotionDisplay.Initialise(m_crossPromotionInterface, m_crossPromotionManager);
        Zozidovi.InitialiseCrossPromotionZozidovi(m_crossPromotionManager, m_crossPromotionDisplay);
    }

    /// <summary>The backend step: client A/B groups, the request queue, player registration, then the facade.</summary>
    void InitBackend()
    {
        m_clientABTestSystem = new ClientABTestSystem();
        m_clientABTestSystem.Initialise(m_serverInterface);
        m_server = new Server();
        m_server.Initialise(m_serverInterface);
        // Has to run before IsForceABTestMode is asked, as the answer decides whether a player
        // handler is made.
        m_server.TryInitialiseForceABSystem();
        if (!m_server.IsForceABTestMode())
        {
            m_playerHandler = new PlayerHandler();
            // Uses the server, the device settings and the A/B system, so all three must exist by
            // now. The handler is kept in the field and is not passed to the facade.
            m_playerHandler.Initialise(m_server, m_deviceSettingsManager, m_clientABTestSystem);
        }
        Zozidovi.InitialiseServerZozidovi(m_server, m_clientABTestSystem);
    }

    protected override void OnStart()
    {
        if (s_instance != this) return;
        m_audioManager?.Start();
        // Goes through the facade, where a missing cross-promotion service simply means no
        // interstitial.
        Zozidovi.CrossPromotion?.TryShowCrossPromotionBootInterstitial();
        AskStoragePermission();
    }

    /// <summary>
    /// Sends the storage permission request at most once while the stored flag lasts. On a first
    /// start with the flag at 0 and no permission, the flag becomes 1 and the request goes out; on
    /// the next start the flag reads 1 and the method returns at once.
    /// </summary>
    void AskStoragePermission()
    {
        var store = PreferenceStore.Current;
        if (store.GetInt(PERMISSIONS_ASKED_KEY, 0) != 0) return;
        // Returning here leaves the flag at 0, so if the permission is later withdrawn the
        // question can still be asked.
        if (m_deviceSettingsManager != null && m_deviceSettingsManager.Settings.HasStoragePermission()) return;
        // Written before the platform is called, so a call that throws does not bring the question
        // back on the next start.
        store.SetInt(PERMISSIONS_ASKED_KEY, 1);
        var permissions = new Engine.Android.JavaClass(AndroidDeviceSettings.PERMISSIONS_CLASS);
        if (permissions.CallStatic<bool>("CheckPermission", STORAGE_PERMISSION)) return;
        permissions.CallStatic("RequestPermission", STORAGE_PERMISSION);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (s_instance != this) return;
        // Losing focus is treated as a pause: focused false gives pause true, and regaining focus
        // gives pause false.
        ApplicationPause(!focused);
    }

    // The focus fan-out, in its fixed order: the high-priority listeners hear it before the services, the
    // low-priority ones after every service has saved. A step that throws ends the fan-out there (the engine logs it).
    static readonly Action<Bootstrap, bool>[] s_pauseSteps =
    {
        static (_, pause) => FirebaseManager.SetApplicationPaused(pause),
        static (b, pause) => b.m_localPushNotificationManager?.Settings.DoOnApplicationPause(pause),
        static (b, pause) => b.m_xPromoManager?.DoOnApplicationFocus(pause),
        static (b, pause) => b.m_analyticsManager?.AppSuspendHasBegun(pause),
        static (_, pause) => CoreEvents.SendHighPriorityOnApplicationPauseEvent(pause),
        static (b, pause) => b.m_useStatsManager?.DoOnApplicationPause(pause),
        static (b, pause) => b.m_attributionManager?.DoOnApplicationPause(pause),
        static (b, pause) => b.m_analyticsManager?.DoOnApplicationPause(pause),
        static (b, pause) => b.m_saveDataManager?.DoOnApplicationPause(pause),
        static (b, pause) => { if (b.m_adsManager != null && !b.m_adsManager.IsDestroyed) b.m_adsManager.DoOnApplicationPause(pause); },
        static (b, pause) => b.m_gameSettingsManager?.DoOnApplicationPause(pause),
        static (b, pause) => b.m_gdprManager?.DoOnApplicationPause(pause),
        static (b, pause) => b.m_server?.DoOnApplicationPause(pause),
        static (b, pause) => { if (!pause) b.m_useStatsManager?.CheckSessionIDChanged(); },
        static (_, pause) => CoreEvents.SendLowPriorityOnApplicationPauseEvent(pause),
    };

    // The quit fan-out, in its fixed order, with the same rule for a step that throws.
    static readonly Action<Bootstrap>[] s_quitSteps =
    {
        static b => b.m_analyticsManager?.AppSuspendHasBegun(true),
        static _ => CoreEvents.SendHighPriorityOnApplicationQuitEvent(),
        static b => b.m_saveDataManager?.DoOnApplicationQuit(),
        static b => b.m_analyticsManager?.DoOnApplicationQuit(),
        static b => b.m_server?.DoOnApplicationQuit(),
        static _ => CoreEvents.SendLowPriorityOnApplicationQuitEvent(),
    };

    /// <summary>
    /// Runs the steps in table order and does not check s_instance, unlike the focus callback that
    /// calls it. Steps for managers not yet created are skipped by their own null checks. On resume
    /// the usage figures are visited twice: first to count the session, then, after analytics has
    /// had its turn, to compare the session ID.
    /// </summary>
    public void ApplicationPause(bool pause)
    {
        foreach (var step in s_pauseSteps) step(this, pause);
    }

    protected override void OnApplicationQuit()
    {
        if (s_instance != this) return;
        // Analytics is told of the suspension first, and save data hears the quit before analytics
        // and the server do.
        foreach (var step in s_quitSteps) step(this);
    }

    /// <summary>The native low-memory warning: lets go of everything nothing references any more.</summary>
    public void HandleRecievedMemoryWarning()
    {
        GC.Collect();
        // Blocks the calling thread until the queued finalizers have run, so resources they
        // release are free on return.
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Only forgets the instance: the component and its services are not destroyed, but the old
    /// component then fails its own instance check.
    /// </summary>
    internal static void Reset() => s_instance = null;
}
