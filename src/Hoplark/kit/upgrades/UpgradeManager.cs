/*
 * Keeps each upgrade's level and data under its name, saves levels through Tovrel, and offers
 * earnings for time spent away. Upgrades are registered first, the offline one included, and then
 * Configure marks the manager ready, makes the first check for time away and raises Configured.
 * The getters look up the name, fall back to the current level when none is given and leave the
 * sums to UpgradeData. Upgrade raises a level, saves it, tells the listeners and sends analytics.
 * Pausing writes a time stamp; resuming measures the time away against it and may open the pop-up.
 */
using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.UI;
using TLCore.Utils;
using TLGameSettings.GameSettings;

namespace TLGameplay;

/// <summary>
/// The kit's registry of named upgrades with their levels, bought through the kit's bank or for a video;
/// one of them may give offline earnings, offered when the player comes back after a while. A listener
/// that throws stops the rest and reaches the caller.
/// </summary>
public sealed class UpgradeManager : MonoSingleton<UpgradeManager>
{
    public const int MIN_TIME_AWAY = 60;
    public const int MAX_TIME_AWAY = 7200;
    public const string UPGRADE_KEY = "upgrade_manager_upgrade";
    public const string WHILE_AWAY_TIME_STAMP = "while_away_time_stamp";
    public const string UPGRADE_AFFORD_COST = "upgrade_afford_cost";
    public const string UPGRADE_UNAFFORD_COST = "upgrade_unafford_cost";
    public const string UPGRADE_PURCHASED = "upgrade_purchased";

    public delegate void StringDelegate(string upgradeName);
    public delegate void BasicDelegate();

    public static event StringDelegate UpgradeUpgraded;
    public static event BasicDelegate Configured;

    /// <summary>
    /// Maps a name to its position in m_levels and m_data. Entries are added to all three together
    /// and none is removed, so a position stays valid; m_count is the next free one.
    /// </summary>
    readonly Dictionary<string, int> m_upgradeIndex = new(StringComparer.Ordinal);
    readonly List<int> m_levels = new();
    readonly List<UpgradeData> m_data = new();
    int m_count;
    bool m_localisedStrings;
    bool m_initialised;
    bool m_offlineEarnings;
    string m_offlineKey = "";
    float m_minTimeAway = MIN_TIME_AWAY;
    float m_maxTimeAway = MAX_TIME_AWAY;
    GameSettings.VideoRewardButtonSettings m_videoRewardButtonSettings;
    string m_lastUpgrade = "";

    public bool Localised => m_localisedStrings;
    public bool IsInitialised => m_initialised;
    public int Count => m_count;

    protected override void Init() { }

    public void Register(string name, UpgradeData upgradeData, int defaultLevel)
    {
        if (name == null || m_upgradeIndex.ContainsKey(name))
        {
            Log.Error("UpgradeManager: upgrade " + (name ?? "(none)") + " is already registered or has no name.");
            return;
        }
        m_upgradeIndex[name] = m_count;
        // Reads the key and name pair that Upgrade writes, passing defaultLevel as the fallback
        // for an upgrade with no stored level.
        m_levels.Add(Tovrel.GetInt(UPGRADE_KEY, defaultLevel, name));
        m_data.Add(upgradeData ?? new UpgradeData());
        m_count += 1;
    }

    public void Register(string name, GameSettings.UpgradeSettings upgradeData, int defaultLevel) =>
        Register(name, UpgradeData.FromSettings(upgradeData), defaultLevel);

    public void RegisterOfflineEarnings(string name, GameSettings.UpgradeSettings upgradeData, GameSettings.VideoRewardButtonSettings videoRewardButtonSettings, int defaultLevel)
    {
        m_videoRewardButtonSettings = videoRewardButtonSettings;
        // The settings are divided by 1000 because the time away is compared in seconds. Null
        // settings give 60 * 1000 / 1000 = 60 here and 7200 for the maximum.
        m_minTimeAway = (upgradeData?.minTimeAway ?? MIN_TIME_AWAY * 1000L) / 1000;
        m_maxTimeAway = (upgradeData?.maxTimeAway ?? MAX_TIME_AWAY * 1000L) / 1000;
        m_offlineEarnings = true;
        m_offlineKey = name;
        Register(name, upgradeData, defaultLevel);
    }

    public void RegisterOfflineEarnings(string name, UpgradeData upgradeData, int defaultLevel)
    {
        m_offlineEarnings = true;
        m_offlineKey = name;
        // Sets the default limits again, because an earlier call of the other overload may have
        // left its own.
        m_minTimeAway = MIN_TIME_AWAY;
        m_maxTimeAway = MAX_TIME_AWAY;
        Register(name, upgradeData, defaultLevel);
    }

    public void UpdateUpgrade(string upgradeName, GameSettings.UpgradeSettings upgradeData)
    {
        if (TryIndex(upgradeName, out int i)) m_data[i] = UpgradeData.FromSettings(upgradeData);
    }

    public void Configure(bool useLocalisedStrings)
    {
        m_localisedStrings = useLocalisedStrings;
        m_initialised = true;
        // Needs the offline upgrade registered by now, since its value is looked up by name. The
        // check comes before Configured, so the pop-up may already be open when listeners run.
        if (m_offlineEarnings) CheckOfflineEarnings();
        Volatile.Read(ref Configured)?.Invoke();
    }

    public bool IsRegistered(string upgradeName) => upgradeName != null && m_upgradeIndex.ContainsKey(upgradeName);

    /// <summary>The data of a registered name; an empty description, with an error line, for any other.</summary>
    public UpgradeData GetData(string upgradeName) => TryIndex(upgradeName, out int i) ? m_data[i] : new UpgradeData();

    public int GetLevel(string upgradeName) => TryIndex(upgradeName, out int i) ? m_levels[i] : 0;

    /// <summary>
    /// Any negative level means the current one, which is why the getters default to -1. At level
    /// 3, GetCost(name) prices level 3 and GetCost(name, 0) prices level 0.
    /// </summary>
    int LevelOr(string upgradeName, int level) => level < 0 ? GetLevel(upgradeName) : level;

    public long GetCost(string upgradeName, int level = -1) => GetData(upgradeName).GetCost(LevelOr(upgradeName, level));
    public float GetValue(string upgradeName, int level = -1) => GetData(upgradeName).GetValue(LevelOr(upgradeName, level), true);
    public string GetCostFormatted(string upgradeName, int level = -1, string format = "#,##0") => GetData(upgradeName).GetCostFormatted(LevelOr(upgradeName, level), format);
    public string GetValueFormatted(string upgradeName, int level = -1) => GetData(upgradeName).GetValueFormatted(LevelOr(upgradeName, level));
    public string GetName(string upgradeName) => GetData(upgradeName).GetName();
    public bool IsAtLevelCap(string upgradeName) => GetData(upgradeName).IsAtLevelCap(GetLevel(upgradeName));

    public int GetOrder(string upgradeName) => GetData(upgradeName).GetOrder();
    public string GetCostAdLocation(string upgradeName) => GetData(upgradeName).GetRewardAdLocation();
    public int GetGamesPlayedThisBootForVideoReward(string upgradeName) => GetData(upgradeName).GetGamesPlayedThisBootForVideoReward();
    public int GetCantAffordVideoRewardTarget(string upgradeName) => GetData(upgradeName).GetNumberOfUpgradesUnaffordableBeforeFreeOffer();
    public bool GetAdPersists(string upgradeName) => GetData(upgradeName).GetAdPersists();
    public int GetAttemptsWhilstAvailableBeforeUpgradeHint(string upgradeName) => GetData(upgradeName).GetAttemptsWhilstAvailableBeforeUpgradeHint();
    public int GetFreeUpgradeAfterUpgradingChance(string upgradeName) => GetData(upgradeName).GetFreeUpgradeAfterUpgradingChance();
    public bool GetFreeUpgradeAfterUpgrading(string upgradeName) => GetData(upgradeName).GetFreeUpgradeAfterUpgrading();

    /// <summary>
    /// Takes no money and does not look at the level cap, so both must be settled before the call.
    /// </summary>
    public void Upgrade(string upgradeName, bool videoReward)
    {
        if (!TryIndex(upgradeName, out int i)) return;
        m_levels[i] += 1;
        // Saved before the listeners run, so one that throws costs the analytics and the
        // last-upgrade note but not the new level.
        Tovrel.SetInt(UPGRADE_KEY, m_levels[i], upgradeName);
        Volatile.Read(ref UpgradeUpgraded)?.Invoke(upgradeName);
        string item = upgradeName.ToLowerInvariant();
        var progression = new ProgressionSchema(item);
        progression.SetValue(m_levels[i]);
        Zozidovi.Analytics?.AddEvent(progression);
        if (videoReward) Zozidovi.Analytics?.AddEvent(new PlayerInteractionSchema(item, PlayerInteractionSchema.InteractionAction.ACCEPT, 0));
        // Set after the event, so a listener that asks GetLastUpgradeType still gets the previous
        // name.
        m_lastUpgrade = upgradeName;
    }

    public string GetLastUpgradeType() => m_lastUpgrade;

    public void LastUpgradePurchasedForVideo(string type)
    {
        // Clears the note when it still names this upgrade; a later purchase of another one is
        // left alone.
        if (string.Equals(m_lastUpgrade, type, StringComparison.Ordinal)) m_lastUpgrade = "";
    }

    // ----- offline earnings -----

    static int NowSeconds() => (int)Math.Clamp(TimeUtils.GetEpochTimeSeconds(), int.MinValue, int.MaxValue);

    public void CheckOfflineEarnings()
    {
        int now = NowSeconds();
        // The fallback is the present time, so with no stamp stored the time away is 0 and nothing
        // is offered.
        int stamp = Tovrel.GetInt(WHILE_AWAY_TIME_STAMP, now);
        long away = (long)now - stamp;
        if (away <= m_minTimeAway || OfflineEarningsPopUp.IsShowing()) return;
        var popup = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.PREFAB_NAME);
        if (popup == null) return;
        float perMinute = GetValue(m_offlineKey);
        // Time above the maximum is cut: with the default limits 10000 seconds away counts as
        // 7200, 61 stays 61, and exactly 60 has already returned above.
        int time = away > m_maxTimeAway ? (int)m_maxTimeAway : (int)away;
        popup.Configure(time, perMinute, m_videoRewardButtonSettings);
    }

    /// <summary>
    /// Starts the time away afresh. CheckOfflineEarnings does not move the stamp, so without this
    /// call or a pause the same span can be offered again.
    /// </summary>
    public void ResetOfflineTime() => Tovrel.SetInt(WHILE_AWAY_TIME_STAMP, NowSeconds());

    protected override void OnApplicationPause(bool paused)
    {
        if (!m_offlineEarnings || !m_initialised) return;
        if (paused) Tovrel.SetInt(WHILE_AWAY_TIME_STAMP, NowSeconds());
        else CheckOfflineEarnings();
    }

    bool TryIndex(string upgradeName, out int index)
    {
        if (upgradeName != null && m_upgradeIndex.TryGetValue(upgradeName, out index)) return true;
        Log.Error("UpgradeManager: upgrade " + (upgradeName ?? "(none)") + " is not registered.");
        index = -1;
        return false;
    }

    internal static void ResetStatics()
    {
        // Static events outlive the instance, so old listeners would stay attached unless dropped
        // here.
        UpgradeUpgraded = null;
        Configured = null;
    }
}
