using TLCore.SaveData;
using TLCore.Stats;
using TLCore.Utils;
using TLCore.UI;

namespace TLCore;

/// <summary>
/// The one way every subsystem reaches the SDK services: one access object per service area, each
/// filled once by start-up and unset before its step.
/// </summary>
public sealed partial class Zozidovi
{
    static Zozidovi s_instance;

    // Each access field is filled by its start-up step; the steps of services not built yet leave theirs unset.
#pragma warning disable CS0649
    AdsAccess m_adsAccess;
    AnalyticsAccess m_analyticsAccess;
    AttributionAccess m_attributionAccess;
    AudioAccess m_audioAccess;
    CoreAccess m_coreAccess;
    CrossPromotionAccess m_crossPromotionAccess;
    GameCoreAccess m_gameCoreAccess;
    GameSettingsAccess m_gameSettingsAccess;
    GDPRAccess m_gdprAccess;
    HapticsAccess m_hapticsAccess;
    LocalisationAccess m_localisationAccess;
    MarketAccess m_marketAccess;
    RatingAccess m_ratingAccess;
    ServerAccess m_serverAccess;
#pragma warning restore CS0649

    public static Zozidovi Instance => s_instance ??= new Zozidovi();

    public static AdsAccess Ads => Instance.m_adsAccess;
    public static AnalyticsAccess Analytics => Instance.m_analyticsAccess;
    public static AttributionAccess Attribution => Instance.m_attributionAccess;
    public static AudioAccess Audio => Instance.m_audioAccess;
    public static CoreAccess Core => Instance.m_coreAccess;
    public static CrossPromotionAccess CrossPromotion => Instance.m_crossPromotionAccess;
    public static GameCoreAccess GameCore => Instance.m_gameCoreAccess;
    public static GameSettingsAccess GameSettings => Instance.m_gameSettingsAccess;
    public static GDPRAccess GDPR => Instance.m_gdprAccess;
    public static HapticsAccess Haptics => Instance.m_hapticsAccess;
    public static LocalisationAccess Localisation => Instance.m_localisationAccess;
    public static MarketAccess Market => Instance.m_marketAccess;
    public static RatingAccess Rating => Instance.m_ratingAccess;
    public static ServerAccess Server => Instance.m_serverAccess;

    /// <summary>First call wins; a later call with other managers leaves the first access object in place.</summary>
    public static void InitialiseCoreZozidovi(SaveDataManager saveDataManager, UseStatsManager useStatsManager, CoreUI coreUI = null,
        DeviceSettingsManager deviceSettingsManager = null, NetworkSettingsManager networkSettingsManager = null,
        TLInputController inputController = null, TLIDFAManager idfaManager = null, LocalPushNotificationManager localPushNotificationManager = null,
        TLCore.WebResources.WebResourcesManager webResourcesManager = null) =>
        Instance.m_coreAccess ??= new CoreAccess(saveDataManager, useStatsManager, coreUI, deviceSettingsManager, networkSettingsManager, inputController, idfaManager,
            localPushNotificationManager, webResourcesManager);

    /// <summary>First call wins, as for the core group.</summary>
    public static void InitialiseGameSettingsZozidovi(TLGameSettings.GameSettings.GameSettingsManager gameSettingsManager) =>
        Instance.m_gameSettingsAccess ??= new GameSettingsAccess(gameSettingsManager);

    /// <summary>Forgets the facade; the test host calls it between tests.</summary>
    internal static void Reset() => s_instance = null;
}
