/*
 * Covers upgrades: cost curves, level caps, saving and analytics, earnings made while away, and
 * the button that sells an upgrade for money or for a video. Upgrades are registered by name with
 * the manager, and their saved counters are kept under that same name. Tests for the pop-up and
 * the button store counters, money or clock first, then build the object and step the loop, since
 * its first state is worked out from those values. Videos finish only when a test answers them.
 */
using Engine;
using Engine.UI;
using TLAnalytics.Analytics;
using TLGameplay;
using TLGameSettings.GameSettings;
using KitUpgrades = TLGameplay.UpgradeManager;

namespace Hoplark.Tests.Kit;

public class UpgradeTests : IDisposable
{
    readonly KitFixture m_kit = new();
    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// The linear step is rounded to even before it is multiplied: 2.5 becomes 2 and gives 100 + 3
    /// x 2 = 106, 3.5 becomes 4 and gives 112. Exponential is 10 x 1.5 x 1.5 = 22.5, rounded to 22,
    /// and quadratic is 5 + 2 x 3 x 3 = 23. A level past the manual list takes its last entry.
    /// </summary>
    [Theory]
    [InlineData("linear", 100, 2.5f, 3, 106)]
    [InlineData("linear", 100, 3.5f, 3, 112)]
    [InlineData("exponential", 10, 1.5f, 2, 22)]
    [InlineData("quadratic", 5, 2f, 3, 23)]
    [InlineData("manual", 0, 0f, 7, 40)]
    [InlineData("linear", long.MaxValue - 1, 10f, 5, long.MaxValue)]   // saturates, never negative
    public void Costs_follow_their_curve(string curve, long initial, float increase, int level, long expected)
    {
        var data = new UpgradeData();
        data.SetUpgradeCostObject(new UpgradeCost
        {
            exponential = curve == "exponential",
            quadratic = curve == "quadratic",
            initialValue = initial,
            increaseValue = increase,
            manualEntry = curve == "manual" ? new[] { 10f, 20f, 40f } : null,
        });
        Assert.Equal(expected, data.GetCost(level));
    }

    /// <summary>
    /// At level 9 with an internal cap of 5 the value in effect is 1 + 2 x 5 = 11, while the text
    /// shows 1 + 2 x 9 = 19. Such a cap does not count as reached, so the upgrade can still be
    /// bought.
    /// </summary>
    [Fact]
    public void An_internal_cap_freezes_the_effective_value_but_not_the_shown_one()
    {
        var manager = KitUpgrades.Instance;
        var data = new UpgradeData { m_benefitFormat = "{0}" };
        data.SetUpgradeValueObject(new UpgradeValue { initialValue = 1f, increaseValue = 2f });
        data.SetUpgradeLevelCapObject(new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 5 });
        manager.Register("speed", data, 9);
        Assert.False(manager.IsAtLevelCap("speed"));
        Assert.Equal(11f, manager.GetValue("speed"));
        Assert.Equal("19", manager.GetValueFormatted("speed"));
    }

    [Fact]
    public void An_upgrade_is_saved_announced_and_recorded_and_unknown_names_answer_defaults()
    {
        var manager = KitUpgrades.Instance;
        manager.Register("Speed", new UpgradeData(), 0);
        manager.Register("Speed", new UpgradeData(), 4);                 // registered once
        var upgraded = new List<string>();
        KitUpgrades.UpgradeUpgraded += n => upgraded.Add(n);
        manager.Upgrade("Speed", true);
        // Level 1 also proves that the second Register was ignored; had it taken effect, the level
        // would be 4 + 1 = 5.
        Assert.Equal(1, manager.GetLevel("Speed"));
        Assert.Equal(1, Tovrel.GetInt(KitUpgrades.UPGRADE_KEY, -1, "Speed"));
        Assert.Equal(new[] { "Speed" }, upgraded);
        var progression = m_kit.Sent<ProgressionSchema>().Single();
        // Analytics gets the name in lower case, while the save key and the event keep it as
        // registered.
        Assert.Equal("speed", progression.GetDictValue<AnalyticParameterTypes.AppActionType, string>());
        Assert.Equal("ACCEPT", m_kit.Sent<PlayerInteractionSchema>().Single().GetDictValue<AnalyticParameterTypes.AppActionType, string>());

        Assert.Equal(0, manager.GetLevel("nothing"));
        // Must pass without an exception: an unknown name has level 0 and cost 0, and upgrading it
        // does nothing that fails.
        manager.Upgrade("nothing", false);
        Assert.Equal(0L, manager.GetCost("nothing"));
    }

    /// <summary>
    /// Registers at level 0, so the earnings per minute are the initial value itself. The limits on
    /// the time away are in milliseconds: at least one minute, and by default two hours at most.
    /// </summary>
    KitUpgrades Offline(float perMinute, long maxMs = 7_200_000)
    {
        var manager = KitUpgrades.Instance;
        var settings = new GameSettings.UpgradeSettings
        {
            upgradeName = "earnings",
            value = new GameSettings.UpgradeSettings.Value { initialValue = perMinute },
            cost = new GameSettings.UpgradeSettings.Cost(),
            minTimeAway = 60_000,
            maxTimeAway = maxMs,
        };
        manager.RegisterOfflineEarnings("earnings", settings, new GameSettings.VideoRewardButtonSettings { adLocationDouble = "offline_x2" }, 0);
        return manager;
    }

    /// <summary>
    /// A fixed clock reading in milliseconds. The saved time stamp is in seconds, and T0 / 1000 =
    /// 1,800,000,000 still fits an int.
    /// </summary>
    const long T0 = 1_800_000_000_000;

    /// <summary>
    /// Only whole minutes pay: 150 s is 2 minutes, so 2 x 10 = 20. Exactly 60 s gives nothing, so
    /// the minimum time has to be exceeded. Three hours are cut to 120 minutes, which at 12 a
    /// minute makes 1440.
    /// </summary>
    [Theory]
    [InlineData(60, 10f, null)]
    [InlineData(150, 10f, 20)]
    [InlineData(3 * 3600, 12.5f, 1440)]     // capped at 7200 s, 12.5 rounds to 12
    [InlineData(-500, 10f, null)]           // the clock went back: nothing
    public void Coming_back_offers_the_earnings_of_the_time_away(int awaySeconds, float perMinute, int? amount)
    {
        m_kit.Game.Host.Now = T0;
        Tovrel.SetInt(KitUpgrades.WHILE_AWAY_TIME_STAMP, (int)(T0 / 1000));
        // The clock moves on only after the stamp is stored, and before Configure compares the
        // two. The multiplication is done in long, as milliseconds would soon outgrow an int.
        m_kit.Game.Host.Now = T0 + awaySeconds * 1000L;
        Offline(perMinute).Configure(false);
        m_kit.Loop.Step();
        var popup = SceneObject.FindFirstOfType<OfflineEarningsPopUp>();
        // When no pop-up was made, its amount reads as null here, which is what the rows without
        // earnings expect.
        Assert.Equal(amount, popup?.m_amount);
        if (amount != null) Assert.Equal("$" + amount.Value.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), popup.m_amountUI.Value);
    }

    [Fact]
    public void Double_pays_the_amount_at_the_press_and_once_more_after_the_video()
    {
        m_kit.Game.Host.Now = T0;
        // 600 s away is 10 minutes, and at 10 a minute the pop-up offers 100.
        Tovrel.SetInt(KitUpgrades.WHILE_AWAY_TIME_STAMP, (int)(T0 / 1000) - 600);
        Offline(10f).Configure(false);
        m_kit.Loop.Step();
        var popup = SceneObject.FindFirstOfType<OfflineEarningsPopUp>();
        Assert.True(OfflineEarningsPopUp.IsShowing());
        m_kit.Loop.StepSeconds(1);
        popup.m_earningsButtons.OnDoublePressed();
        Assert.Equal(100, SimpleBank.Instance.Money);
        // The press also moves the stamp up to now, so the same time away cannot be paid again.
        Assert.Equal((int)(T0 / 1000), Tovrel.GetInt(KitUpgrades.WHILE_AWAY_TIME_STAMP, 0));
        Assert.Equal("offline_x2", m_kit.Videos.Single().placement);
        m_kit.Videos.Single().answer(Tovrel.RewardResult.Finished);
        Assert.Equal(200, SimpleBank.Instance.Money);
        var sent = m_kit.Sent<PlayerInteractionSchema>().Last();
        Assert.Equal("DOUBLE", sent.GetDictValue<AnalyticParameterTypes.AppActionType, string>());
        // The analytics value is the full 200, the amount with its doubling, and not the 100 paid
        // after the video.
        Assert.Equal(200, sent.GetDictValue<AnalyticParameterTypes.AppActionValue, int>());
        m_kit.Loop.Step(30);
        Assert.False(OfflineEarningsPopUp.IsShowing());
        popup.OnContinueButtonPressed();                           // a late second press pays nothing
        Assert.Equal(200, SimpleBank.Instance.Money);
    }

    /// <summary>
    /// The upgrade is registered and the fields are set while the button is inactive, because
    /// waking it reads the level and cost by name. The step afterwards lets it fill in its texts
    /// and choose between money and video.
    /// </summary>
    UpgradeButton Button(UpgradeData data, string name = "speed")
    {
        KitUpgrades.Instance.Register(name, data, 0);
        var obj = new SceneObject("UpgradeButton");
        obj.SetActive(false);
        var button = obj.AddComponent<UpgradeButton>();
        button.m_type = name;
        button.m_cost = new SceneObject("Cost").AddComponent<Text>();
        button.m_level = new SceneObject("Level").AddComponent<Text>();
        button.m_button = obj.AddComponent<Button>();
        obj.SetActive(true);
        m_kit.Loop.Step();
        return button;
    }

    /// <summary>
    /// The purchase takes 100 of 150, and the next level costs 100 + 100 = 200. That is out of
    /// reach with 50, and with a chance of 100 the offer is certain to come.
    /// </summary>
    [Fact]
    public void A_purchase_that_leaves_the_next_level_unaffordable_turns_into_a_video_offer()
    {
        SimpleBank.Instance.AddMoney(150);
        var data = new UpgradeData { m_freeUpgradeAfterUpgrading = true };
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = 100, increaseValue = 100, freeUpgradeAfterUpgradingChance = 100, videoRewardAdLocation = "upgrade_video", numberOfUpgradesUnaffordableBeforeFreeOffer = -1 });
        var button = Button(data);
        Assert.Equal("$100", button.m_cost.Value);
        // Players see the level counted from one, so the stored level 0 reads "Level 1".
        Assert.Equal("Level 1", button.m_level.Value);
        button.OnPressed();
        Assert.Equal(50, SimpleBank.Instance.Money);
        Assert.Equal(UpgradeButton.CostType.VIDEO, button.m_costType);
        Assert.True(button.m_button.Interactable);
        Assert.True(Tovrel.GetBool(KitUpgrades.UPGRADE_PURCHASED, false, "speed"));

        button.OnPressed();
        Assert.Equal("upgrade_video", m_kit.Videos.Single().placement);
        m_kit.Videos.Single().answer(Tovrel.RewardResult.Finished);
        Assert.Equal(2, KitUpgrades.Instance.GetLevel("speed"));
        // An upgrade earned by video does not lead to another offer, even at a chance of 100; the
        // button goes back to money.
        Assert.Equal(UpgradeButton.CostType.MONEY, button.m_costType);
        Assert.False(button.m_button.Interactable);               // 300 with 50 coins
        Assert.Equal(50, SimpleBank.Instance.Money);
    }

    /// <summary>
    /// The cap of 1 is reached by the first purchase. The second press is made with 400 in the bank
    /// against a cost of 100, so it is the cap that refuses it and not a lack of money.
    /// </summary>
    [Fact]
    public void A_refused_purchase_disables_the_button_and_spends_nothing()
    {
        SimpleBank.Instance.AddMoney(500);
        var data = new UpgradeData();
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = 100 });
        data.SetUpgradeLevelCapObject(new UpgradeLevelCap { isCapped = true, maxLevel = 1 });
        var button = Button(data);
        button.OnPressed();
        Assert.Equal(400, SimpleBank.Instance.Money);
        Assert.False(button.m_button.Interactable);               // at the cap now
        button.OnPressed();
        Assert.Equal(400, SimpleBank.Instance.Money);
        Assert.Equal(1, KitUpgrades.Instance.GetLevel("speed"));
    }

    [Fact]
    public void Enough_unaffordable_shows_turn_the_button_into_a_video_offer_that_a_run_start_does_not_keep_counted()
    {
        var data = new UpgradeData();
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = 100, videoRewardAdLocation = "upgrade_video", numberOfUpgradesUnaffordableBeforeFreeOffer = 2 });
        // One unaffordable show is already counted. Starting the button adds the second, which
        // reaches the limit of 2 and brings the video offer.
        Tovrel.SetInt(KitUpgrades.UPGRADE_UNAFFORD_COST, 1, "speed");
        var button = Button(data);
        Assert.Equal(UpgradeButton.CostType.VIDEO, button.m_costType);
        Assert.Equal(2, Tovrel.GetInt(KitUpgrades.UPGRADE_UNAFFORD_COST, 0, "speed"));
        GameplayEvents.SendGameStartedEvent();
        Assert.Equal(0, Tovrel.GetInt(KitUpgrades.UPGRADE_UNAFFORD_COST, -1, "speed"));
        Assert.Equal(UpgradeButton.CostType.VIDEO, button.m_costType);   // the offer stays on this button
    }

    /// <summary>
    /// The arrow shows if the upgrade is affordable and either was not bought before or has been
    /// affordable on as many shows as the hint number asks. With a hint of 2, two shows bring it
    /// back after a purchase and one does not. A hint of -1 leaves only the first condition.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false, true)]    // no hint rule: shown while affordable and never bought
    [InlineData(-1, 0, true, false)]
    [InlineData(2, 2, true, true)]      // bought before, but affordable on enough shows: shown again
    [InlineData(2, 1, true, false)]
    public void The_hint_arrow_follows_affordability_and_the_hint_rule(int hint, int affordShows, bool purchased, bool shown)
    {
        // Exactly the cost of 100, which already counts as affordable.
        SimpleBank.Instance.AddMoney(100);
        Tovrel.SetInt(KitUpgrades.UPGRADE_AFFORD_COST, affordShows - 1, "speed");   // the start adds one
        Tovrel.SetBool(KitUpgrades.UPGRADE_PURCHASED, purchased, "speed");
        var data = new UpgradeData();
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = 100, attemptsWhilstAvailableBeforeUpgradeHint = hint });
        KitUpgrades.Instance.Register("speed", data, 0);
        // Built here and not through Button, because the arrow has to be set before the object
        // wakes. The level text and the inner button stay unset, and the start has to cope with
        // that.
        var obj = new SceneObject("UpgradeButton");
        obj.SetActive(false);
        var button = obj.AddComponent<UpgradeButton>();
        button.m_type = "speed";
        button.m_cost = obj.AddComponent<Text>();
        button.m_FTUEUpgradeArrow = new SceneObject("Arrow");
        obj.SetActive(true);
        m_kit.Loop.Step();
        Assert.Equal(shown, button.m_FTUEUpgradeArrow.ActiveSelf);
    }
}
