/*
 * Opens start screens on a GameHost and checks what their upgrade cells show and what a tap does
 * to the level, the coins and the ad offer. The constructor installs the settings and the ad
 * callback; a test then adjusts settings, coins or saved levels, opens a screen and reads its
 * cells. The count of unaffordable showings outlives a screen, so tests open several in a row to
 * bring a cell to its free state. xUnit builds a new instance, and so a new host, for each test
 * case.
 */
using Engine;
using Engine.Net;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game;

public class UpgradePanelTests : IDisposable
{
    readonly GameHost m_game = new();
    /// <summary>
    /// Loaded once m_game exists, because field initialisers run in textual order. Tests edit this
    /// same object before they open a screen.
    /// </summary>
    readonly GameSettings m_settings = GameSettingsScriptable.Load().gameSettings;
    readonly List<string> m_adRequests = new();
    Tovrel.RewardResult m_adAnswer = Tovrel.RewardResult.Finished;

    public UpgradePanelTests()
    {
        // Pinning the threshold at 3 for the three upgrades keeps the loops of three showings
        // below independent of the loaded settings.
        m_settings.upgradeSettings.jump.timesShownCantAffordUntilFree = 3;
        m_settings.upgradeSettings.jetpack.timesShownCantAffordUntilFree = 3;
        m_settings.upgradeSettings.offline.timesShownCantAffordUntilFree = 3;
        SettingsDocument.Install(m_settings);
        // The outer lambda hands out the ad function, and the inner one answers within the call,
        // so a test can assert right after a tap. It reads m_adAnswer when the ad is requested, so
        // the answer may still change after construction.
        Tovrel.s_rewardAds = () => (location, done) =>
        {
            m_adRequests.Add(location);
            done(m_adAnswer);
        };
        UI.ScreenManager.Instance.SetRootCanvas(m_game.UsePopUpCanvas());
    }

    public void Dispose() => m_game.Dispose();

    /// <summary>A fresh start screen, as every return to the start screen makes one.</summary>
    StartScreen OpenStartScreen()
    {
        // An empty stack has nothing to replace, so the first call pushes and later ones replace.
        // Cells belong to the screen they were found on; look them up again after another call.
        var screen = (StartScreen)(UI.ScreenManager.Instance.GetScreenStackCount() == 0
            ? GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN)
            : GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN));
        m_game.Loop.Step();
        return screen;
    }

    /// <summary>
    /// Single throws when the panel has no cell of the type or more than one, so a wrong layout
    /// fails here and not in a later assertion.
    /// </summary>
    static UpgradeUICell Cell(StartScreen screen, UpgradeManager.UpgradeType type) =>
        screen.SceneObject.GetComponentsInChildren<UpgradeUICell>().Single(c => c.m_upgradeType == type);

    /// <summary>
    /// Runs with no coins and no saved levels. The label is the stored level plus one, so level 0
    /// reads "LVL 1", while the offline cell shows its earning rate instead. One showing is below
    /// the threshold of 3, so the jump button stays off.
    /// </summary>
    [Fact]
    public void A_new_panel_shows_each_cells_level_and_cost()
    {
        var screen = OpenStartScreen();
        Assert.Equal("150", Cell(screen, UpgradeManager.UpgradeType.JUMP).m_costText.Value);
        Assert.Equal("LVL 1", Cell(screen, UpgradeManager.UpgradeType.JUMP).m_level.Value);
        Assert.Equal("225", Cell(screen, UpgradeManager.UpgradeType.JETPACK).m_costText.Value);
        Assert.Equal("7/min", Cell(screen, UpgradeManager.UpgradeType.OFFLINE).m_level.Value);
        Assert.False(Cell(screen, UpgradeManager.UpgradeType.JUMP).m_button.Interactable);
    }

    [Fact]
    public void The_third_unaffordable_view_makes_the_first_eligible_cell_free_and_its_video_pays_the_level()
    {
        StartScreen screen = null;
        // The showings count 1, 2, 3, and the last one reaches the threshold.
        for (int i = 0; i < 3; i++) screen = OpenStartScreen();
        var jump = Cell(screen, UpgradeManager.UpgradeType.JUMP);
        var jetpack = Cell(screen, UpgradeManager.UpgradeType.JETPACK);
        Assert.True(jump.m_isFree);
        Assert.False(jetpack.m_isFree);        // only the first eligible cell turns free
        // Jetpack has reached the threshold too, so it stays paid because jump was taken first,
        // not because its count is lower.
        Assert.Equal(3, jetpack.TimesNotSeen());
        Assert.Equal("FREE", jump.m_costText.Value);
        Assert.True(jump.m_videoIcon.ActiveSelf);
        Assert.True(jump.m_button.Interactable);

        // The Finished answer arrives inside the tap, so the level, the count and the cell's texts
        // are already updated when it returns.
        m_game.Tap(jump.m_button);
        Assert.Equal(new[] { "upgrade" }, m_adRequests);
        Assert.False(jump.m_isFree);
        Assert.Equal(1, UpgradeManager.Instance.GetUpgradeLevel(UpgradeManager.UpgradeType.JUMP));
        Assert.Equal(0, jump.TimesNotSeen());
        Assert.Empty(m_game.Market.Transactions);      // a free level spends nothing
        Assert.Equal("LVL 2", jump.m_level.Value);
    }

    [Fact]
    public void A_free_cell_counts_its_video_offer_once_per_showing_not_per_refresh()
    {
        int Offered() => TLCore.Zozidovi.Analytics.GetOrJoinEvent<TLAnalytics.Analytics.RewardAdOfferedSchema>().OfferedCount;
        for (int i = 0; i < 3; i++) OpenStartScreen();
        Assert.Equal(1, Offered());
        for (int i = 0; i < 4; i++) GameSettingsEvents.SendGameSettingsUpdatedEvent();   // the panel refreshes
        // Without this check an unchanged count could merely mean that the offer had gone.
        Assert.True(Cell((StartScreen)UI.ScreenManager.Instance.GetCurrentScreen(), UpgradeManager.UpgradeType.JUMP).m_isFree);
        Assert.Equal(1, Offered());
        OpenStartScreen();                                                               // shown again
        Assert.Equal(2, Offered());
    }

    [Theory]
    [InlineData(Tovrel.RewardResult.Skipped)]
    [InlineData(Tovrel.RewardResult.Failed)]
    public void A_video_that_does_not_finish_leaves_the_cell_free(Tovrel.RewardResult answer)
    {
        m_adAnswer = answer;
        StartScreen screen = null;
        for (int i = 0; i < 3; i++) screen = OpenStartScreen();
        var jump = Cell(screen, UpgradeManager.UpgradeType.JUMP);
        m_game.Tap(jump.m_button);
        Assert.True(jump.m_isFree);
        Assert.Equal(0, UpgradeManager.Instance.GetUpgradeLevel(UpgradeManager.UpgradeType.JUMP));
    }

    [Fact]
    public void Offline_a_cell_never_turns_free_and_its_count_keeps_growing()
    {
        // Set before the first screen opens. Four showings go one past the threshold of 3, so the
        // count cannot be what keeps the cell paid.
        Network.OverrideForThisFlow = Reachability.NotReachable;
        StartScreen screen = null;
        for (int i = 0; i < 4; i++) screen = OpenStartScreen();
        var jump = Cell(screen, UpgradeManager.UpgradeType.JUMP);
        Assert.False(jump.m_isFree);
        Assert.Equal(4, jump.TimesNotSeen());
    }

    [Fact]
    public void Buying_with_coins_refreshes_the_panel_and_the_bank_counts_down()
    {
        m_game.Market.StartWith(1234);
        var screen = OpenStartScreen();
        var jump = Cell(screen, UpgradeManager.UpgradeType.JUMP);
        var bank = screen.SceneObject.GetComponentInChildren<BankDisplay>();
        Assert.Equal("1234", bank.m_bankText.Value);
        Assert.True(jump.m_ftueObject.ActiveSelf);     // level 1 and affordable: the hint shows
        m_game.Tap(jump.m_button);
        Assert.Equal(1084, m_game.Market.Coins);
        Assert.Equal("200", jump.m_costText.Value);
        Assert.Equal("LVL 2", jump.m_level.Value);
        // The remaining 1084 coins still cover the next cost of 200, so the hint goes because the
        // level is no longer 1.
        Assert.False(jump.m_ftueObject.ActiveSelf);
        // The bank text counts down over frames; twenty steps are enough to get from 1234 to 1084.
        m_game.Loop.Step(20);
        Assert.Equal("1084", bank.m_bankText.Value);
    }

    [Fact]
    public void Coins_that_arrive_while_the_panel_shows_refresh_it_through_the_market()
    {
        var screen = OpenStartScreen();
        var jump = Cell(screen, UpgradeManager.UpgradeType.JUMP);
        var bank = screen.SceneObject.GetComponentInChildren<BankDisplay>();
        Assert.False(jump.m_ftueObject.ActiveSelf);    // not affordable: no hint
        Assert.Equal("0", bank.m_bankText.Value);
        // Paid through the real market, whose currency update is the panel's and the bank's only notice.
        Assert.True(GameCoins.DoTransaction(1000, "while_away_collected"));
        // No screen is reopened and no loop step runs after the payment, so the cell and the bank
        // text must change during the transaction itself.
        Assert.True(jump.m_ftueObject.ActiveSelf);
        Assert.Equal("1000", bank.m_bankText.Value);
    }

    [Fact]
    public void A_level_that_costs_nothing_is_bought_with_no_spend_and_stored()
    {
        // Both values must be zero: the cost is startingCost + costMultiplier × (level + 1), so
        // either one alone would leave a price. They are set before the screen opens because the
        // cell shows the cost from then on.
        m_settings.upgradeSettings.jump.cost.startingCost = 0;
        m_settings.upgradeSettings.jump.cost.costMultiplier = 0f;
        var screen = OpenStartScreen();
        var jump = Cell(screen, UpgradeManager.UpgradeType.JUMP);
        Assert.Equal("0", jump.m_costText.Value);
        Assert.True(jump.m_button.Interactable);       // no coins, and still buyable

        m_game.Tap(jump.m_button);
        Assert.Equal(1, UpgradeManager.Instance.GetUpgradeLevel(UpgradeManager.UpgradeType.JUMP));
        Assert.Empty(m_game.Market.Transactions);
        Assert.Equal("LVL 2", jump.m_level.Value);
        Tovrel.Save();
        // What the next boot reads from the store.
        var reread = new TLCore.SaveData.SaveDataManager(m_game.Host.Store);
        // A second manager over the same store cannot see values the first holds only in memory.
        // The default below is 0, so a 1 must have been stored.
        reread.Initialise(new SceneObject("SaveDataInterface").AddComponent<ProjectSaveDataInterface>());
        Assert.Equal(1, reread.GetInt(BucketUpgrades.UPGRADE_LEVEL, "JUMP", 0));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(12)]     // a saved level past the top: still maximal, nothing more to sell
    public void A_cell_at_its_top_level_is_maximal(int saved)
    {
        // Stored levels start at 0, so with a maxLevel of 10 a stored 9 is already the tenth and
        // last.
        m_settings.upgradeSettings.jump.maxLevel = 10;
        // Enough coins for a purchase, so the disabled button cannot be put down to an empty bank.
        m_game.Market.StartWith(100000);
        Tovrel.SetInt(BucketUpgrades.UPGRADE_LEVEL, saved, "JUMP");
        var screen = OpenStartScreen();
        var jump = Cell(screen, UpgradeManager.UpgradeType.JUMP);
        Assert.True(jump.IsMaxLevel());
        Assert.False(jump.m_button.Interactable);
        Assert.Equal("MAX", jump.m_level.Value);
        Assert.False(jump.m_videoIcon.ActiveSelf);
        Assert.False(Cell(screen, UpgradeManager.UpgradeType.OFFLINE).IsMaxLevel());
    }

    [Fact]
    public void A_free_cell_ignored_by_a_start_press_counts_again_from_zero()
    {
        StartScreen screen = null;
        for (int i = 0; i < 3; i++) screen = OpenStartScreen();
        var jump = Cell(screen, UpgradeManager.UpgradeType.JUMP);
        Assert.True(jump.m_isFree);
        // The game starts with the free offer untaken, which drops the count from 3 to 0.
        GameplayEvents.SendGameStartedEvent();
        Assert.Equal(0, jump.TimesNotSeen());
    }
}
