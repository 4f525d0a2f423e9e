/*
 * Binds root keys of the settings JSON to typed groups that callers read as plain fields.
 * GameSettingsScriptable fills one instance from the shipped text through ParseResponse;
 * GameSettingsManager reads others from server answers, fills their missing groups from the
 * built-in document when there is one, and hands out the result. AddMappings pairs each key with a
 * field name, the SDK's first and then the game's through ProjectAddMappings. A group without an
 * initialiser stays null until something assigns it, so code that reads a bare document must allow
 * for null.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>
/// The server-driven settings document: one group per SDK service area and per area of the game,
/// delivered by the backend as the document "settings" of type "game".
/// </summary>
public partial class GameSettings : ServerObjectDocument
{
    /// <summary>The backend game id this build belongs to; a document for another game never replaces a cached one.</summary>
    public static string ConfiguredGameID { get; set; } = DefaultGameID;
    public const string DefaultGameID = "hoplark";

    /// <summary>
    /// The manager falls back to an empty GameSettings when there is no built-in document, and then
    /// this group and the others without an initialiser are null.
    /// </summary>
    public ChunkSettings chunkSettings;
    public UpgradeGameSettings upgradeSettings;
    public GameplaySettings gameplaySettings;
    public HatSettings hatSettings;
    public HeightCapSettings heightCapSettings;
    public ChestSettings chestSettings;
    public TimescaleBoostSettings timescaleBoostSettings;
    public AdmixGameSetting admixGameSetting;
    public QTESettings qteSettings;
    /// <summary>
    /// Null when the document carries no "gameID" key, which makes IsNewer return false as long as
    /// ConfiguredGameID is set.
    /// </summary>
    public string gameID;
    public string abGroup = "default";
    public AdPlacementProviderWaterfall adPlacementProviderWaterfall;
    public AdSettings adSettings;
    public AnalyticsSamplingSettings analitycsSamplingSettings;
    public CrossPromotionSettings crossPromotionSettings;
    public FirehoseSettings firehoseSettings;
    public ForceConnectionSettings forceConnectionSettings;
    public GDPR gdpr = new();
    public TLIDFASettings idfaSettings;
    public OrvelSettings orvelSettings;
    public Links links;
    public MutationHistorySettings mutationHistorySettings;
    public PushNotificationInfo[] pushNotificationInfos;
    public PushNotificationSettings pushNotificationSettings;
    public RatingsSettings ratingsSettings = new();
    public WebImageSettings webImageSettings;
    public TenjinAttributionSettings tenjinAttributionSettings;
    public AppsFlyerAttributionSettings appsFlyerAttributionSettings;
    public XPromoSettings xPromoSettings;
    public LoadGameSettings loadGameSettings;
    public AdSettingsIronSource adSettingsIronSource;
    public HuqSettings huqSettings;

    /// <summary>A document for another game is never newer; otherwise the document rule.</summary>
    public override bool IsNewer(ServerObjectBase serverObjectBase)
    {
        // The test is on this document's own id, not the argument's, and is case-sensitive: with
        // "hoplark" configured, a document saying "Hoplark" is refused before the base rule is
        // asked.
        if (gameID != ConfiguredGameID) return false;
        return base.IsNewer(serverObjectBase);
    }

    protected override void AddMappings()
    {
        // The base class's mappings are kept by this call; the lines below only add to them.
        base.AddMappings();
        AddMapping("adPlacementProviderWaterfall", nameof(adPlacementProviderWaterfall), false);
        AddMapping("adSettings", nameof(adSettings), false);
        AddMapping("abGroup", nameof(abGroup), false);
        // The key and the field are spelled differently here, as they are for
        // "crossPromotionGlobalSettings" and "adMixSettings". The string must match the JSON,
        // while nameof follows a rename of the field.
        AddMapping("analyticsSampling", nameof(analitycsSamplingSettings), false);
        AddMapping("crossPromotionGlobalSettings", nameof(crossPromotionSettings), false);
        AddMapping("firehoseSettings", nameof(firehoseSettings), false);
        AddMapping("forceConnectionSettings", nameof(forceConnectionSettings), false);
        AddMapping("gdpr", nameof(gdpr), false);
        AddMapping("gameID", nameof(gameID), false);
        AddMapping("idfaSettings", nameof(idfaSettings), false);
        AddMapping("orvelSettings", nameof(orvelSettings), false);
        AddMapping("links", nameof(links), false);
        AddMapping("mutationHistorySettings", nameof(mutationHistorySettings), false);
        AddMapping("pushNotificationInfos", nameof(pushNotificationInfos), false);
        AddMapping("pushNotificationSettings", nameof(pushNotificationSettings), false);
        AddMapping("ratingsSettings", nameof(ratingsSettings), false);
        AddMapping("webImageSettings", nameof(webImageSettings), false);
        AddMapping("tenjinAttributionSettings", nameof(tenjinAttributionSettings), false);
        AddMapping("appsFlyerAttributionSettings", nameof(appsFlyerAttributionSettings), false);
        AddMapping("xPromoSettings", nameof(xPromoSettings), false);
        AddMapping("loadGameSettings", nameof(loadGameSettings), false);
        AddMapping("adSettingsIronSource", nameof(adSettingsIronSource), false);
        AddMapping("huqSettings", nameof(huqSettings), false);
        ProjectAddMappings();
    }

    /// <summary>The game's own root keys, after the SDK's.</summary>
    protected virtual void ProjectAddMappings()
    {
        // An override that does not call this base version loses these nine keys, and their groups
        // then stay unfilled by parsing.
        AddMapping("chunkSettings", nameof(chunkSettings), false);
        AddMapping("upgradeSettings", nameof(upgradeSettings), false);
        AddMapping("gameplaySettings", nameof(gameplaySettings), false);
        AddMapping("hatSettings", nameof(hatSettings), false);
        AddMapping("heightCapSettings", nameof(heightCapSettings), false);
        AddMapping("chestSettings", nameof(chestSettings), false);
        AddMapping("timescaleBoostSettings", nameof(timescaleBoostSettings), false);
        AddMapping("adMixSettings", nameof(admixGameSetting), false);
        AddMapping("qteSettings", nameof(qteSettings), false);
    }

    /// <summary>
    /// Null when the document has no ad settings; GetInterstitialGlobalCoolDown below handles that
    /// case itself.
    /// </summary>
    public AdSettings GetAdSettings() => adSettings;

    /// <summary>The global interstitial cool-down in ms; 0 when the document has no ad settings.</summary>
    public long GetInterstitialGlobalCoolDown() => adSettings?.interstitialGlobalCoolDown ?? 0;
}
