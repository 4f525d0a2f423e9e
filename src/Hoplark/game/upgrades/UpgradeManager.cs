using TLAnalytics.Analytics;
using TLCore;
using TLCore.UI;
using TLCore.Utils;
using TLGameSettings.GameSettings;

/// <summary>
/// The three upgrades: saved levels, linear costs, the run's forces and fuel, purchases through the
/// market, and the while-away earnings with their pop-up and notifications. Keeps no fields.
/// </summary>
public partial class UpgradeManager : MonoSingleton<UpgradeManager>
{
    public const int BASE_LEVEL = 0;
    public const string UPGRADE_PURCHASED = "upgrade_purcahsed";
    public const string EARNINGS_POPUP = "Prefabs/Popups/PopupEarnings";

    protected override void Init() { }

    protected override void OnStart() => WhileYouWhereAwayPopupCheck();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) TrySendWhileAwayNotifications();
        else WhileYouWhereAwayPopupCheck();
    }

    // ----- settings (a missing group takes the built-in one, else its field defaults) -----
    static UpgradeGameSettings Settings => GameSettingsReader.Upgrades();
    static UpgradeGameSettings BuiltIn => GameSettingsReader.BuiltIn()?.upgradeSettings;
    public static UpgradeGameSettings.JumpUpgrade Jump => Settings.jump ?? BuiltIn?.jump ?? new UpgradeGameSettings.JumpUpgrade();
    public static UpgradeGameSettings.Jetpack Jetpack => Settings.jetpack ?? BuiltIn?.jetpack ?? new UpgradeGameSettings.Jetpack();
    public static UpgradeGameSettings.Offline Offline => Settings.offline ?? BuiltIn?.offline ?? new UpgradeGameSettings.Offline();

    static UpgradeGameSettings.Cost CostOf(UpgradeType type) => type switch
    {
        UpgradeType.JUMP => Jump.cost ?? BuiltIn?.jump?.cost,
        UpgradeType.JETPACK => Jetpack.cost ?? BuiltIn?.jetpack?.cost,
        UpgradeType.OFFLINE => Offline.cost ?? BuiltIn?.offline?.cost,
        _ => null,
    };

    // ----- levels and costs -----
    static int SavedLevel(UpgradeType type) => Tovrel.GetInt(BucketUpgrades.UPGRADE_LEVEL, BASE_LEVEL, type.ToString());

    public int GetUpgradeLevel(UpgradeType type)
    {
        int level = Math.Max(BASE_LEVEL, SavedLevel(type));
        return type switch
        {
            UpgradeType.JUMP => Math.Min(level, Math.Max(0, LevelMaxJump())),
            UpgradeType.JETPACK => Math.Min(level, Math.Max(0, LevelMaxJetpack())),
            _ => level,
        };
    }

    public int LevelMaxJump() => Jump.maxLevel;
    public int LevelMaxJetpack() => Jetpack.maxLevel;

    public int GetStartingCostForUpgrade(UpgradeType type) => CostOf(type)?.startingCost ?? 0;
    public float GetMultiplierForUpgrade(UpgradeType type) => CostOf(type)?.costMultiplier ?? 0f;

    /// <summary>M × (L + 1) + S in single precision, rounded half to even; held in 0..int32 maximum.</summary>
    public int GetCostForNextUpgrade(UpgradeType type)
    {
        int level = GetUpgradeLevel(type);
        float x = GetMultiplierForUpgrade(type) * ((float)level + 1f) + GetStartingCostForUpgrade(type);
        return ClampToInt(Math.Round((double)x, MidpointRounding.ToEven));
    }

    public bool CanAffordNextLevel(UpgradeType type) => GameCoins.GetBalance(GameCoins.COIN) >= GetCostForNextUpgrade(type);

    /// <summary>
    /// Buys the next level. A paid level and its spend reach the disk in one save before this returns (a
    /// crash keeps both or neither); a spend that is refused or cannot be saved buys nothing.
    /// </summary>
    public void HandlePurchaseUpgrade(UpgradeType type, bool free)
    {
        int cost = GetCostForNextUpgrade(type);
        int stored = SavedLevel(type);
        int saved = Math.Max(BASE_LEVEL, stored);
        int newLevel = saved == int.MaxValue ? saved : saved + 1;
        void SetLevel(int level) => Tovrel.SetInt(BucketUpgrades.UPGRADE_LEVEL, level, type.ToString());
        // A level that costs nothing is bought with no spend: the market answers a change of 0 as refused.
        if (free || cost <= 0)
        {
            SetLevel(newLevel);
            // Such a level is kept even when the disk refuses it now; the next save writes it.
            Tovrel.Save();
        }
        else if (!GameCoins.DoTransactionSaved(-cost, UPGRADE_PURCHASED, () => SetLevel(newLevel), () => SetLevel(stored)))
        {
            Engine.Log.Warning($"UpgradeManager: the spend of {cost} for {type} was refused or not saved; no level bought.");
            return;
        }
        GameplayEvents.SendUpgradePurchased(type);
        var schema = new ProgressionSchema(type.ToString().ToLowerInvariant());
        schema.SetValue(newLevel);
        Zozidovi.Analytics?.AddEvent(schema);
    }

    // ----- the run's values -----
    public float GetJumpForce() => Jump.jumpForceStartingValue + Jump.jumpForceMultiplier * GetUpgradeLevel(UpgradeType.JUMP);
    public float GetJetpackBoostUpForce() => Jetpack.jetpackBoostForceStartingValue + Jetpack.jetpackBoostForceMultiplier * GetUpgradeLevel(UpgradeType.JETPACK);
    public float GetJetpackBoostUpForceMultiplier() => Jetpack.jetpackBoostForceForwardMultiplier;
    public float GetFuel() => Jetpack.startingFuel + Jetpack.fuelMultiplier * GetUpgradeLevel(UpgradeType.JETPACK);

    // ----- earnings -----
    /// <summary>multiplier × (L + 1) truncated, plus the start; held in 0..int64 maximum.</summary>
    public long GetOfflineEarningsPerMinute()
    {
        var offline = Offline;
        int level = Math.Max(BASE_LEVEL, SavedLevel(UpgradeType.OFFLINE));
        float product = offline.offlineEarningsMultiplier * ((float)level + 1f);
        long part = ClampToLong(Math.Truncate((double)product));
        long sum = SaturatingAdd(part, offline.offlineEarningsStart);
        return Math.Max(0L, sum);
    }

    public long GetMoneyForTimeAway(long seconds)
    {
        long capped = Math.Min(Offline.maxTimeAway / 1000, seconds);
        if (capped <= 0) return 0;
        return SaturatingMultiply(capped / 60, GetOfflineEarningsPerMinute());
    }

    public int GetOfflineEarningsToGive(long minutes) => ClampToInt(SaturatingMultiply(Math.Max(0, minutes), GetOfflineEarningsPerMinute()));

    public long GetTimeBank() => Tovrel.GetLong(BucketUpgrades.TIME_BANK, 0);

    public void WhileYouWhereAwayPopupCheck()
    {
        CheckTimeBank();
        WhileAwayCheck();
        ResetTimeBank();
    }

    public void CheckTimeBank()
    {
        long now = TimeUtils.GetEpochTimeMills();
        long stamp = Zozidovi.Core?.GetUseStats()?.GetLastSessionFinishedTimeStamp() ?? 0;
        long away = stamp == 0 ? 0 : now - stamp;
        if (away >= 1) Tovrel.SetLong(BucketUpgrades.TIME_BANK, SaturatingAdd(GetTimeBank(), away));
    }

    public void WhileAwayCheck()
    {
        int coins = WhileAwayCoins();
        if (coins < 0) return;
        var popup = PopUpBase.ShowPopup<PopUpBase>(EARNINGS_POPUP);
        popup?.GetComponent<IEarningsPopUp>()?.Configure(coins);
    }

    public bool HasMoneyToCollect() => WhileAwayCoins() >= 0;

    /// <summary>The coins the while-away pop-up would be configured with; -1 when it would not open.</summary>
    int WhileAwayCoins()
    {
        long bank = GetTimeBank();
        var offline = Offline;
        if (bank < 1 || bank <= offline.minTimeAway) return -1;
        long t = Math.Min(bank, offline.maxTimeAway);
        if (t < 60000) return -1;
        return ClampToInt(SaturatingMultiply(GetOfflineEarningsPerMinute(), t / 60000));
    }

    public void ResetTimeBank()
    {
        Tovrel.SetLong(BucketUpgrades.TIME_BANK, 0);
        Zozidovi.Core?.DeleteKey(TLCore.Stats.UseStatsManager.STATS_SESSION_FINISHED_TIME_STAMP);
    }

    public void TrySendWhileAwayNotifications()
    {
        foreach (var (time, title, message) in GetWhileAwayNotifications())
            Zozidovi.Core?.CreateLocalPushNotification(time, title, message, "");
    }

    /// <summary>Each notification of the settings with its time and its texts filled with the coins waiting then.</summary>
    public List<(long time, string title, string message)> GetWhileAwayNotifications()
    {
        var result = new List<(long, string, string)>();
        var notifications = Offline.notifications;
        if (notifications == null) return result;
        foreach (var n in notifications)
        {
            if (n == null) continue;
            string coins = GetMoneyForTimeAway(n.timeInMilliSeconds / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            result.Add((n.timeInMilliSeconds, Tovrel.GetLocalisedText(n.title, coins), Tovrel.GetLocalisedText(n.message, coins)));
        }
        return result;
    }

    // ----- arithmetic held inside its range -----
    static int ClampToInt(double v) => double.IsNaN(v) ? int.MaxValue : v <= 0 ? 0 : v >= int.MaxValue ? int.MaxValue : (int)v;
    static int ClampToInt(long v) => v <= 0 ? 0 : v >= int.MaxValue ? int.MaxValue : (int)v;
    static long ClampToLong(double v) => double.IsNaN(v) ? 0 : v <= long.MinValue ? long.MinValue : v >= long.MaxValue ? long.MaxValue : (long)v;

    static long SaturatingAdd(long a, long b)
    {
        long r = unchecked(a + b);
        if (((a ^ r) & (b ^ r)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return r;
    }

    static long SaturatingMultiply(long a, long b)
    {
        if (a <= 0 || b <= 0) return 0;
        return a > long.MaxValue / b ? long.MaxValue : a * b;
    }
}
