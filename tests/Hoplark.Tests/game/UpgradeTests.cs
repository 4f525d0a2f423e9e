/*
 * Checks the arithmetic, the purchases and the time-away steps of UpgradeManager against settings
 * with known figures. The constructor installs a settings object, and tests go on changing it
 * through m_upgrades, so the manager has to work from the current values. Levels are written
 * straight into the save data, and an absence is made by placing the session-finished stamp behind
 * the host's clock. The second class uses a host without a market to show that a paid level is
 * then refused.
 */
using Engine;
using Engine.Net;
using TLGameSettings.GameSettings;
using static UpgradeManager;

namespace Hoplark.Tests.Game;

public class UpgradeTests : IDisposable
{
    readonly GameHost m_game = new();
    readonly GameSettings m_settings;
    /// <summary>
    /// The same object as m_settings.upgradeSettings, so a change made here after installation
    /// reaches the manager, unless a test assigns another group there.
    /// </summary>
    readonly UpgradeGameSettings m_upgrades;

    public UpgradeTests()
    {
        // The expected numbers in the tests are worked out from these figures, so changing one
        // means recalculating them. The away limits are in milliseconds: 20 seconds at least and
        // two hours at most.
        m_upgrades = new UpgradeGameSettings
        {
            jump = new UpgradeGameSettings.JumpUpgrade
            {
                jumpForceStartingValue = 8f, jumpForceMultiplier = 0.5f, maxLevel = 10, timesShownCantAffordUntilFree = 3,
                cost = new UpgradeGameSettings.Cost { startingCost = 100, costMultiplier = 50f },
            },
            jetpack = new UpgradeGameSettings.Jetpack
            {
                startingFuel = 90f, fuelMultiplier = 6f, jetpackBoostForceStartingValue = 14f, jetpackBoostForceMultiplier = 0.5f,
                jetpackBoostForceForwardMultiplier = 1.2f, maxLevel = 30, timesShownCantAffordUntilFree = 3,
                cost = new UpgradeGameSettings.Cost { startingCost = 0, costMultiplier = 2.5f },
            },
            offline = new UpgradeGameSettings.Offline
            {
                offlineEarningsStart = 5, offlineEarningsMultiplier = 2.5f, minTimeAway = 20000, maxTimeAway = 7200000, timesShownCantAffordUntilFree = 3,
                cost = new UpgradeGameSettings.Cost { startingCost = 200, costMultiplier = 100f },
            },
        };
        m_settings = new GameSettings { upgradeSettings = m_upgrades };
        SettingsDocument.Install(m_settings);
    }

    public void Dispose() => m_game.Dispose();

    static UpgradeManager Manager => UpgradeManager.Instance;

    /// <summary>
    /// SetInt takes the value before the key, and the key is the enumeration name, such as "JUMP".
    /// Writing directly skips the purchase rules, so a test can store a level past the maximum.
    /// </summary>
    static void SetLevel(UpgradeType type, int level) => Tovrel.SetInt(BucketUpgrades.UPGRADE_LEVEL, level, type.ToString());

    /// <summary>
    /// The cost is startingCost + costMultiplier × (level + 1), with halves rounded to even. Jump
    /// at level 2 gives 100 + 50 × 3 = 250. A stored 12 counts as 10 and gives 100 + 50 × 11 = 650,
    /// so a price is still quoted at the top level.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.JUMP, 0, 150)]
    [InlineData(UpgradeType.JUMP, 1, 200)]
    [InlineData(UpgradeType.JUMP, 2, 250)]
    [InlineData(UpgradeType.JUMP, 12, 650)]       // clamped to level 10
    [InlineData(UpgradeType.JETPACK, 0, 2)]       // 2.5 rounds to the even 2
    [InlineData(UpgradeType.JETPACK, 2, 8)]       // 7.5 rounds to 8
    [InlineData((UpgradeType)7, 0, 0)]            // outside the enumeration
    public void The_next_cost_grows_linearly_with_the_level(UpgradeType type, int level, int cost)
    {
        SetLevel(type, level);
        Assert.Equal(cost, Manager.GetCostForNextUpgrade(type));
    }

    /// <summary>
    /// With a startingCost of 100, the multiplier -500 gives 100 - 500 = -400, which is held at 0.
    /// NaN ends at the largest cost and not at 0, so an unusable number puts the level out of reach
    /// instead of giving it away.
    /// </summary>
    [Theory]
    [InlineData(1e30f, 0, int.MaxValue)]     // would overflow: held at the largest cost
    [InlineData(-500f, 0, 0)]                // a negative tuning value never gives a negative cost
    [InlineData(float.NaN, 0, int.MaxValue)]
    public void Costs_that_would_overflow_are_clamped_never_negative(float multiplier, int level, int cost)
    {
        m_upgrades.jump.cost.costMultiplier = multiplier;
        SetLevel(UpgradeType.JUMP, level);
        Assert.Equal(cost, Manager.GetCostForNextUpgrade(UpgradeType.JUMP));
    }

    /// <summary>
    /// These values are start + multiplier × level, without the extra one that the cost adds. Level
    /// 4 gives 8 + 0.5 × 4 = 10, 90 + 6 × 4 = 114 and 14 + 0.5 × 4 = 16. The sums are exact in
    /// binary floating point, so they can be compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 8f, 90f, 14f)]
    [InlineData(4, 10f, 114f, 16f)]
    [InlineData(40, 13f, 270f, 29f)]    // jump clamped to 10, jetpack to 30
    public void Forces_and_fuel_follow_the_levels(int level, float jumpForce, float fuel, float boost)
    {
        SetLevel(UpgradeType.JUMP, level);
        SetLevel(UpgradeType.JETPACK, level);
        Assert.Equal(jumpForce, Manager.GetJumpForce());
        Assert.Equal(fuel, Manager.GetFuel());
        Assert.Equal(boost, Manager.GetJetpackBoostUpForce());
        Assert.Equal(1.2f, Manager.GetJetpackBoostUpForceMultiplier());
    }

    /// <summary>
    /// The rate is offlineEarningsStart + offlineEarningsMultiplier × (level + 1) with the fraction
    /// dropped: 7.5 becomes 7 and 12.5 becomes 12. Costs differ, since they would round 7.5 to 8.
    /// Level 99 gives 5 + 250 = 255.
    /// </summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 10)]
    [InlineData(2, 12)]
    [InlineData(99, 255)]     // the offline level is never clamped
    public void Earnings_per_minute_follow_the_offline_level(int level, long perMinute)
    {
        SetLevel(UpgradeType.OFFLINE, level);
        Assert.Equal(perMinute, Manager.GetOfflineEarningsPerMinute());
    }

    [Fact]
    public void Earnings_that_would_overflow_are_clamped_never_negative()
    {
        m_upgrades.offline.offlineEarningsMultiplier = 1e30f;
        Assert.Equal(long.MaxValue, Manager.GetOfflineEarningsPerMinute());
        // The rate is already at the top of long, so multiplying it by the minutes must not wrap
        // round to a negative amount. The amount to give is an int and stops at that type's
        // maximum.
        Assert.Equal(long.MaxValue, Manager.GetMoneyForTimeAway(7200));
        Assert.Equal(int.MaxValue, Manager.GetOfflineEarningsToGive(120));
        m_upgrades.offline.offlineEarningsMultiplier = -3f;
        // A start of 0 is needed to get below zero: 0 - 3 × 1 = -3, held at 0. With the usual
        // start of 5 the rate would be 2 and the lower limit would not be reached.
        m_upgrades.offline.offlineEarningsStart = 0;
        Assert.Equal(0, Manager.GetOfflineEarningsPerMinute());
        Assert.Equal(0, Manager.GetMoneyForTimeAway(-60));
    }

    /// <summary>
    /// The multiplier is set to 0, so the rate equals perMinute. An hour gives 60 × 10 = 600; three
    /// hours are cut to the 7,200,000 ms of maxTimeAway, which gives 120 × 10 = 1200.
    /// </summary>
    [Theory]
    [InlineData(3600, 10, 600)]
    [InlineData(3 * 3600, 10, 1200)]    // capped at two hours
    [InlineData(59, 10, 0)]             // whole minutes only
    public void Money_for_time_away_is_capped_at_the_longest_absence(long seconds, int perMinute, long coins)
    {
        m_upgrades.offline.offlineEarningsStart = perMinute;
        m_upgrades.offline.offlineEarningsMultiplier = 0f;
        Assert.Equal(coins, Manager.GetMoneyForTimeAway(seconds));
    }

    [Fact]
    public void A_paid_purchase_spends_the_cost_then_stores_the_level_and_announces_it()
    {
        var market = m_game.Market.Manager;
        market.DoCurrencyTransaction(GameCoins.COIN, 1000, "while_away_collected");
        var bought = new List<UpgradeType>();
        GameplayEvents.UpgradePurchased += bought.Add;
        Assert.True(Manager.CanAffordNextLevel(UpgradeType.JUMP));
        Manager.HandlePurchaseUpgrade(UpgradeType.JUMP, false);
        Assert.Equal(850, GameCoins.GetBalance());
        // The history also holds the opening payment of 1000, so only the last mutation is
        // compared.
        Assert.Equal((-150, "upgrade_purcahsed"), market.MutationHistoryManager.GetPendingMutations().Select(m => (m.amount, m.description)).Last());
        Assert.Equal(1, Manager.GetUpgradeLevel(UpgradeType.JUMP));
        // Comparing the whole list shows that the event was raised exactly once for this purchase.
        Assert.Equal(new[] { UpgradeType.JUMP }, bought);

        Manager.HandlePurchaseUpgrade(UpgradeType.OFFLINE, true);    // free: no coins move
        Assert.Equal(850, GameCoins.GetBalance());
        Assert.Equal(1, Manager.GetUpgradeLevel(UpgradeType.OFFLINE));
    }

    [Theory]
    [InlineData(1000, true)]     // the market cannot store the change
    [InlineData(100, false)]     // the balance does not cover the cost
    public void A_refused_spend_changes_nothing(int coins, bool savesFail)
    {
        m_game.Market.Manager.DoCurrencyTransaction(GameCoins.COIN, coins, "while_away_collected");
        // Switched on only after the opening coins are in, or that payment would be refused as
        // well. With 1000 coins the price of 150 is covered, so the failing save is the cause;
        // with 100 the saves work and the balance is short.
        GameHost.SavesFail(savesFail);
        int raised = 0;
        GameplayEvents.UpgradePurchased += _ => raised++;
        Manager.HandlePurchaseUpgrade(UpgradeType.JUMP, false);
        Assert.Equal(0, Manager.GetUpgradeLevel(UpgradeType.JUMP));
        Assert.Equal(coins, GameCoins.GetBalance());
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// The bank is the host's clock minus the stamp, held at 0 when negative. An absence of 30
    /// seconds passes the 20-second minimum and is banked, but it holds no whole minute, so there
    /// are no coins to collect.
    /// </summary>
    [Theory]
    [InlineData(30_000L, false)]            // above the minimum but under a minute: no pop-up
    [InlineData(10_000L, false)]            // not above the minimum
    [InlineData(3 * 3600_000L, true)]
    [InlineData(-5_000L, false)]            // a stamp in the future banks nothing
    public void The_time_away_is_banked_checked_and_reset(long awayMs, bool popup)
    {
        m_game.Host.Now = 10_000_000_000L;
        Tovrel.SetLong(TLCore.Stats.UseStatsManager.STATS_SESSION_FINISHED_TIME_STAMP, 10_000_000_000L - awayMs);
        Manager.CheckTimeBank();
        Assert.Equal(Math.Max(0, awayMs), Manager.GetTimeBank());
        Assert.Equal(popup, Manager.HasMoneyToCollect());
        // The reset clears the bank and also the stamp it was computed from.
        Manager.ResetTimeBank();
        Assert.Equal(0, Manager.GetTimeBank());
        Assert.Equal(0, Tovrel.GetLong(TLCore.Stats.UseStatsManager.STATS_SESSION_FINISHED_TIME_STAMP, 0));
    }

    [Fact]
    public void Three_hours_away_at_ten_a_minute_configures_the_earnings_pop_up_with_the_two_hour_cap()
    {
        m_upgrades.offline.offlineEarningsStart = 10;
        m_upgrades.offline.offlineEarningsMultiplier = 0f;
        var configured = new List<int>();
        m_game.UsePopUpCanvas();
        // Registered before the check runs, so the pop-up it opens is this object, which records
        // the amount. The list is assigned inside the factory because Configure adds to it and
        // would fail on null.
        m_game.Loop.Templates.Register(EARNINGS_POPUP, () =>
        {
            var obj = new SceneObject("PopupEarnings");
            obj.AddComponent<TLCore.UI.PopUpBase>();
            obj.AddComponent<FakeEarnings>().Configured = configured;
            return obj;
        });
        m_game.Host.Now = 20_000_000_000L;
        Tovrel.SetLong(TLCore.Stats.UseStatsManager.STATS_SESSION_FINISHED_TIME_STAMP, 20_000_000_000L - 3 * 3600_000L);
        Manager.WhileYouWhereAwayPopupCheck();
        // Three hours are cut to 120 minutes, and 120 × 10 = 1200. The single entry also shows
        // that Configure ran once.
        Assert.Equal(new[] { 1200 }, configured);
        Assert.Equal(0, Manager.GetTimeBank());
    }

    sealed class FakeEarnings : Component, IEarningsPopUp
    {
        public List<int> Configured;
        public void Configure(int amountToGive) => Configured.Add(amountToGive);
    }

    /// <summary>
    /// This test registers no template, so the check opens the real PopUpEarnings. The rate at
    /// level 0 is 7, and 60 minutes of it make the 420 coins it is configured with.
    /// </summary>
    [Fact]
    public void An_hour_away_opens_the_games_earnings_pop_up_with_the_hours_coins()
    {
        m_game.UsePopUpCanvas();
        m_game.Host.Now = 20_000_000_000L;
        Tovrel.SetLong(TLCore.Stats.UseStatsManager.STATS_SESSION_FINISHED_TIME_STAMP, 20_000_000_000L - 3600_000L);
        Manager.WhileYouWhereAwayPopupCheck();
        var popup = SceneObject.FindFirstOfType<PopUpEarnings>();
        Assert.NotNull(popup);
        Assert.True(PopUpEarnings.Showing());
        Assert.Equal(2 * 60 * 7, popup.AmountToGive);     // configured with 420, doubled by the gold bonus
        Assert.Equal(0, Manager.GetTimeBank());
    }

    [Fact]
    public void Notifications_announce_the_coins_waiting_at_their_time()
    {
        m_upgrades.offline.offlineEarningsStart = 10;
        m_upgrades.offline.offlineEarningsMultiplier = 0f;
        m_upgrades.offline.notifications = new[]
        {
            new UpgradeGameSettings.OfflineNotifications { timeInMilliSeconds = 3600000, title = "Push.Title", message = "Push.Body" },
        };
        // Texts are localised formats filled with the coins; a key without a text stands as it is.
        m_upgrades.offline.notifications[0].title = "Generic.CollectButton";
        // 3,600,000 ms are 60 minutes, and at 10 a minute the 600 coins fill the title's format.
        Assert.Equal(new[] { (3600000L, "Collect 600", "Push.Body") }, Manager.GetWhileAwayNotifications());
        // Only shows that sending does not throw; its result is not checked.
        Manager.TrySendWhileAwayNotifications();
        // A missing list must give an empty result, not an exception.
        m_upgrades.offline.notifications = null;
        Assert.Empty(Manager.GetWhileAwayNotifications());
    }

    [Fact]
    public void The_built_in_notifications_read_their_texts_from_the_shipped_English_file()
    {
        var builtIn = GameSettingsScriptable.Load().gameSettings;
        // Replaces the group inside the installed settings object, so m_upgrades has no effect in
        // this test from here on.
        m_settings.upgradeSettings = builtIn.upgradeSettings; // every other group is read from the built-in document

        // The texts must be loaded and handed to the facade before the notifications are asked
        // for, because that call turns the keys into texts. The language is set explicitly, so the
        // English strings below do not depend on a default.
        var text = new TLLocalisation.Localisation.TextManager();
        text.Initialise();
        TLCore.Zozidovi.InitialiseLocalisationZozidovi(text);
        TLCore.Zozidovi.Localisation.SetCurrentLanguage("en");

        var notes = Manager.GetWhileAwayNotifications();
        Assert.Equal(builtIn.upgradeSettings.offline.notifications.Length, notes.Count);
        // The notification time is in milliseconds and GetMoneyForTimeAway takes seconds.
        // Computing the coins here keeps the test valid when the built-in earning figures change.
        string coins = Manager.GetMoneyForTimeAway(notes[0].time / 1000).ToString();
        Assert.Equal(("Your coin stash is full!", coins + " coins are waiting for you. Come back and collect them!"), (notes[0].title, notes[0].message));
        Assert.Equal("We miss you!", notes[1].title);
        Assert.All(notes, n => Assert.DoesNotContain("KEY NOT FOUND", n.title + n.message));
    }
}

/// <summary>
/// Kept apart from UpgradeTests because the host is built in a field initialiser, and here it has
/// to be built without a market.
/// </summary>
public class UpgradeWithoutMarketTests : IDisposable
{
    // No market in the facade, as before the market step of start-up.
    readonly GameHost m_game = new(withMarket: false);

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void Without_a_market_no_paid_level_is_bought()
    {
        var manager = UpgradeManager.Instance;
        // The price must be above zero for the refusal to mean anything, since a level that costs
        // nothing is bought without a spend.
        Assert.True(manager.GetCostForNextUpgrade(UpgradeType.JUMP) > 0);
        manager.HandlePurchaseUpgrade(UpgradeType.JUMP, false);
        Assert.Equal(0, manager.GetUpgradeLevel(UpgradeType.JUMP));
        // The balance reads 0 without a market instead of throwing.
        Assert.Equal(0, GameCoins.GetBalance());
    }
}
