/*
 * Covers the prize box from the granting of keys, through the opening of chests, to the pay-out on
 * closing. Prizes writes the settings and must run before Open, which adds the cosmetics, stores
 * three keys and starts the unlock flow. The tests then press chests, answer ad videos by hand and
 * step the loop to let delays pass. Results are read from the box while it is open, and from the
 * bank and the saved counters after it has closed.
 */
using Engine;
using TLGameplay;
using TLGameSettings.GameSettings;
using Order = TLGameSettings.GameSettings.GameSettings.CosmeticSettings.OrderableClientID;

namespace Hoplark.Tests.Kit;

public class PrizeBoxTests : IDisposable
{
    readonly KitFixture m_kit = new();
    public void Dispose() => m_kit.Dispose();

    GameSettings.PrizeBoxSettings Box => m_kit.Settings.gameplaySettings.prizeBoxSettings;

    /// <summary>
    /// Fills in the settings before it first asks for the manager. The cosmetic slot 2 counts from
    /// zero, so the third chest opened holds the cosmetic unless a test changes it. Progress
    /// rewards are turned off so that they play no part.
    /// </summary>
    PrizeManager Prizes(int[] order = null, int repeat = 2, float scalar = 1f)
    {
        Box.enabled = true;
        Box.giveKeyEveryX = 3;
        Box.prizeOrder = order ?? new[] { 10, 20, 30, 40 };
        Box.repeatLastXPrizeOrder = repeat;
        Box.prizeOrderScalar = scalar;
        Box.cosmeticUnlockOrder = new[] { 2 };
        Box.repeatLastCosmeticUnlockOrder = 1;
        Box.forceCosmeticAfterX = 5;
        Box.timeBeforeNoThanksAppears = 1500;
        Box.adLocation = "prize_keys";
        m_kit.Settings.gameplaySettings.progressRewardSettings.isEnabled = false;
        return PrizeManager.Instance;
    }

    /// <summary>
    /// Sets up three cosmetics with "d" as the default, which leaves "a" as the next in order to be
    /// won. The manager wakes only after its list is filled, and the step lets it start before a
    /// box is opened.
    /// </summary>
    void Cosmetics()
    {
        string[] ids = { "d", "a", "b" };
        m_kit.Settings.gameplaySettings.cosmeticSettings.cosmeticOrder = ids.Select((id, i) => new Order { clientID = id, order = i }).ToArray();
        var obj = new SceneObject("CosmeticManager");
        obj.SetActive(false);
        var manager = obj.AddComponent<CosmeticManager>();
        manager.m_cosmetics = ids.Select(id => new CosmeticData { clientID = id, localKey = "Cosmetic." + id }).ToList();
        manager.m_defaultCosmetic = manager.m_cosmetics[0];
        obj.SetActive(true);
        m_kit.Loop.Step();
    }

    /// <summary>
    /// A key comes when the level is not 0 and divides by the interval without a remainder: 9 by 3
    /// does, 4 by 3 does not. An interval of -1 divides every level, so 7 earns a key while level 0
    /// still earns none.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 9, true)]
    [InlineData(3, 4, false)]
    [InlineData(3, 0, false)]
    [InlineData(0, 5, false)]     // no key for any level, and no division by 0
    [InlineData(-1, 7, true)]
    [InlineData(-1, 0, false)]
    public void Keys_come_every_x_levels(int every, int level, bool key)
    {
        Prizes();
        // Comes after Prizes, which would otherwise set the interval back to 3.
        Box.giveKeyEveryX = every;
        Assert.Equal(key, PrizeManager.Instance.TryGiveKey(level));
        Assert.Equal(key ? 1 : 0, PrizeManager.Instance.GetKeyCount());
    }

    /// <summary>
    /// With four prizes and a repeat of 2, an index past the end steps back by 2 until it fits: 6
    /// becomes 4 and then 2, which pays 30. A negative index takes the first prize.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 30)]
    [InlineData(2, 5, 40)]
    [InlineData(2, 6, 30)]
    [InlineData(2, 7, 40)]
    [InlineData(2, -3, 10)]
    [InlineData(0, 9, 40)]        // a repeat that never comes back inside takes the last entry
    public void Past_the_end_the_last_prizes_repeat(int repeat, int index, int amount) =>
        Assert.Equal(amount, Prizes(repeat: repeat).GetWrappedPrize(index));

    /// <summary>
    /// The payment is amount x scalar x (visits + 1): 5 x 1 x 3 = 15 after two visits, and 5 x 0.5
    /// x 1 = 2.5 on the first.
    /// </summary>
    [Theory]
    [InlineData(1f, 2, 5, 15)]
    [InlineData(0.5f, 0, 5, 2)]   // 2.5 rounds to even
    public void Prizes_grow_with_every_visit(float scalar, int visits, int amount, int paid)
    {
        var prizes = Prizes(scalar: scalar);
        Tovrel.SetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN, visits);
        Assert.Equal(paid, prizes.GetPrizeAmountScaled(amount));
    }

    /// <summary>
    /// Needs Prizes to have run. Three keys are stored before the flow is asked for, and one step
    /// passes before the box is looked up in the scene.
    /// </summary>
    PopUpPrizeBox Open(Action closed = null)
    {
        Cosmetics();
        Tovrel.SetInt(PrizeManager.PRIZE_BOX_KEYS, 3);
        Assert.True(PrizeManager.Instance.TryDoUnlockFlow(closed));
        m_kit.Loop.Step();
        return SceneObject.FindFirstOfType<PopUpPrizeBox>();
    }

    /// <summary>
    /// Presses in the order given, which matters: what a chest holds depends on when it is opened,
    /// not on where it stands.
    /// </summary>
    void Press(PopUpPrizeBox box, params int[] chests)
    {
        foreach (var c in chests) box.m_cells[c].OnPress();
    }

    [Fact]
    public void Three_chests_then_more_keys_then_no_thanks_and_closing_pays_out()
    {
        Prizes(new[] { 10, 20, 30, 40, 50, 60, 70, 80, 90 });
        bool closedCallback = false;
        (bool cosmetic, long money)? closed = null;
        PopUpPrizeBox.PopUpClosed += (c, m) => closed = (c, m);
        var box = Open(() => closedCallback = true);
        Assert.False(PrizeManager.Instance.TryDoUnlockFlow(null));     // one box at a time
        // The back key cannot skip the box: it stays, and its chests and close pay as ever.
        TLCore.Events.CoreEvents.SendSystemBackPressedEvent();
        TLCore.Events.CoreEvents.SendSystemBackPressedEvent();
        m_kit.Loop.Step();
        Assert.False(box.IsDestroyed || box.IsClosing);
        Assert.Equal(9, box.m_cells.Count);
        Assert.Equal(3, box.m_keys.Count);

        Press(box, 5, 0, 8, 1);                                          // the fourth press has no key
        Assert.Equal("a", box.m_clientIDOfUnlock);                        // the third opened held it
        // The first two openings pay 10 + 20. The third slot's 30 is not paid, as the cosmetic
        // takes its place.
        Assert.Equal(30, box.m_prizeMoney);
        Assert.True(box.m_cells[8].m_isOpen);
        Assert.False(box.m_cells[1].m_isOpen);

        m_kit.Loop.StepSeconds(0.6);
        Assert.True(box.m_moreKeys.ActiveSelf);
        Assert.False(box.m_closeButton.ActiveSelf);
        m_kit.Loop.StepSeconds(1.0);                                      // 1500 ms counts as 1 s
        Assert.True(box.m_closeButton.ActiveSelf);

        box.OnClosePrizePopUpPressed();
        box.OnClosePrizePopUpPressed();                                   // pays once
        m_kit.Loop.Step(30);
        Assert.Equal(30, SimpleBank.Instance.Money);
        // The position moves on by three although only two prizes were paid, because the chest
        // with the cosmetic uses up a slot as well.
        Assert.Equal(3, Tovrel.GetInt(PrizeManager.PRIZE_BOX_CURRENT_INDEX, 0));
        Assert.Equal(0, Tovrel.GetInt(PrizeManager.PRIZE_BOX_KEYS, -1));
        Assert.Equal(1, Tovrel.GetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN, 0));
        // Winning a cosmetic sets this counter to 0. The default of -1 tells a written 0 from a
        // key that was not saved.
        Assert.Equal(0, Tovrel.GetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, -1));
        Assert.True(CosmeticManager.Instance.HasUnlockedCosmetic("a"));
        Assert.Equal("a", CosmeticManager.Instance.GetClientIDOfCurrentCosmetic());
        Assert.Equal((true, 30L), closed);
        Assert.True(closedCallback);
        Assert.False(PopUpPrizeBox.IsShowing);
    }

    [Fact]
    public void After_two_ads_and_nine_chests_the_box_closes_itself_two_seconds_after_the_last_opening()
    {
        Prizes(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 });
        // Slot 20 lies beyond the nine chests, so this box holds no cosmetic and all nine openings
        // pay money.
        Box.cosmeticUnlockOrder = new[] { 20 };
        var box = Open();
        for (int ad = 0; ad < 2; ad++)
        {
            Press(box, 3 * ad, 3 * ad + 1, 3 * ad + 2);
            m_kit.Loop.StepSeconds(0.6);
            box.OnMoreKeysPressed();
            // The video ends only when the test answers it. Last picks the newest request, as the
            // first one stays in the list during the second round.
            m_kit.Videos.Last().answer(Tovrel.RewardResult.Finished);
            // The index of the last key in a full row of three, so the ad has refilled all of
            // them.
            Assert.Equal(2, box.m_keyIndex);
        }
        Press(box, 6, 7, 8);
        m_kit.Loop.StepSeconds(0.5);
        Assert.True(PopUpPrizeBox.IsShowing);
        // Together with the 0.5 s above this passes the two-second wait. The 30 steps after it
        // give the box time to go away.
        m_kit.Loop.StepSeconds(2.0);
        m_kit.Loop.Step(30);
        Assert.False(PopUpPrizeBox.IsShowing);
        Assert.Equal(9, Tovrel.GetInt(PrizeManager.PRIZE_BOX_CURRENT_INDEX, 0));
        Assert.Equal(9, SimpleBank.Instance.Money);
        Assert.Equal(1, Tovrel.GetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, 0));
    }

    [Fact]
    public void After_enough_boxes_without_one_the_first_chest_holds_the_cosmetic()
    {
        Prizes();
        Box.forceCosmeticAfterX = 2;
        // The saved count of boxes without a cosmetic equals the limit of 2, so the first opening
        // wins it, ahead of the usual third slot.
        Tovrel.SetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, 2);
        var box = Open();
        Press(box, 4, 5);
        Assert.Equal("a", box.m_clientIDOfUnlock);
        Assert.Equal(20, box.m_prizeMoney);                           // the second opening pays the second slot
    }

    [Fact]
    public void Closing_after_four_chests_moves_the_prize_position_on_by_four()
    {
        Prizes();
        Box.cosmeticUnlockOrder = new[] { 20 };
        var box = Open();
        Press(box, 0, 1, 2);
        m_kit.Loop.StepSeconds(0.6);
        box.OnMoreKeysPressed();
        m_kit.Videos.Last().answer(Tovrel.RewardResult.Finished);
        Press(box, 3);
        box.OnClosePrizePopUpPressed();
        m_kit.Loop.Step(30);
        Assert.Equal(4, Tovrel.GetInt(PrizeManager.PRIZE_BOX_CURRENT_INDEX, 0));
        // Two of the three keys from the ad were not used; closing drops them and does not save
        // them for the next box.
        Assert.Equal(0, Tovrel.GetInt(PrizeManager.PRIZE_BOX_KEYS, -1));
        Assert.Equal(10 + 20 + 30 + 40, SimpleBank.Instance.Money);
    }
}
