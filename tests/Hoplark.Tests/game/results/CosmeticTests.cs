/*
 * Tests which cosmetics are unlocked, skipped, seen, equipped and offered next. CosmeticManager
 * holds the list in the order given by the settings and passes unlocks and skips on to its
 * UnlockManager, which keeps them in the save. Most tests build a manager through KitHost, change
 * its state by unlocking or skipping ids, and then compare the saved lists, the next offer or the
 * equipped id. Error messages are caught by a log sink that is added and removed around each test.
 */
using Engine;
using TLCore;
using TLGameplay;

namespace Hoplark.Tests.Game.Results;

public class CosmeticTests : IDisposable
{
    readonly KitHost m_kit = new();
    readonly List<string> m_errors = new();
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was added; the log is static
    /// and would otherwise keep it.
    /// </summary>
    readonly Action<LogLevel, string> m_sink;

    public CosmeticTests()
    {
        m_sink = (level, message) => { if (level == LogLevel.Error) m_errors.Add(message); };
        Log.AddSink(m_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_sink);
        m_kit.Dispose();
    }

    /// <summary>
    /// The default cosmetic "d" comes first and is unlocked from the start, so the first one left
    /// to win is "a".
    /// </summary>
    static readonly string[] Ids = { "d", "a", "b", "c" };

    CosmeticManager Abc() => m_kit.Cosmetics(Ids, ("d", 0), ("a", 1), ("b", 2), ("c", 3));

    [Fact]
    public void A_fresh_save_starts_with_the_default_unlocked_seen_equipped_and_saved()
    {
        var manager = Abc();
        Assert.Equal(new[] { "d" }, manager.Unlocks.GetUnlockedItems());
        Assert.Equal(new[] { "d" }, manager.Unlocks.SeenCosmetics);
        Assert.Equal("d", manager.GetClientIDOfCurrentCosmetic());
        Assert.Equal(new[] { "d" }, Tovrel.GetList<string>(UnlockManager.UNLOCKED_ITEMS));
        Assert.Equal("d", Tovrel.GetString(UnlockManager.CURRENT_COSMETIC, ""));
    }

    [Fact]
    public void An_unlock_in_the_frame_the_manager_is_made_adds_to_the_stored_unlocks()
    {
        // Settings and save are filled before the manager exists, because it reads them as it
        // wakes.
        m_kit.Settings.gameplaySettings.cosmeticSettings.cosmeticOrder = Ids.Select((id, i) => new TLGameSettings.GameSettings.GameSettings.CosmeticSettings.OrderableClientID { clientID = id, order = i }).ToArray();
        Tovrel.SetList(UnlockManager.UNLOCKED_ITEMS, new List<string> { "d", "a" });
        Tovrel.SetList(UnlockManager.SKIPPED_ITEMS, new List<string> { "c" });
        Tovrel.SetString(UnlockManager.CURRENT_COSMETIC, "a");
        var obj = new SceneObject("CosmeticManager");
        // Inactive while the fields are set, so that the manager wakes with its cosmetics and its
        // default in place.
        obj.SetActive(false);
        var manager = obj.AddComponent<CosmeticManager>();
        manager.m_cosmetics = Ids.Select(KitHost.Cosmetic).ToList();
        manager.m_defaultCosmetic = manager.m_cosmetics[0];
        obj.SetActive(true);

        // The stored unlocks must already be loaded at this point. A manager that read them in its
        // first frame would lose "b" or overwrite "d" and "a". The false leaves "a" equipped.
        manager.UnlockItemWithClientID("b", false);        // before its first frame
        m_kit.Loop.Step();
        Assert.Equal(new[] { "d", "a", "b" }, Tovrel.GetList<string>(UnlockManager.UNLOCKED_ITEMS));
        Assert.Equal(new[] { "c" }, Tovrel.GetList<string>(UnlockManager.SKIPPED_ITEMS));
        Assert.Equal("a", manager.GetClientIDOfCurrentCosmetic());
    }

    [Fact]
    public void The_settings_order_sorts_the_list_and_drops_what_it_does_not_name()
    {
        // "x" has no place in the order and is dropped; "y" with 1 comes before "z" with 2, though
        // the list names them the same way round only by chance.
        var manager = m_kit.Cosmetics(new[] { "d", "x", "y", "z" }, ("d", 0), ("z", 2), ("y", 1));
        Assert.Equal(new[] { "d", "y", "z" }, manager.GetAllCosmetics().Select(c => c.clientID));
        // An id outside the list is logged as an error and changes nothing, for unlocking and for
        // skipping.
        manager.UnlockItemWithClientID("x", true);
        manager.SkipItemWithClientID("x");
        Assert.Equal(new[] { "x  is not a valid unlock id", "x  is not a valid client id to skip" }, m_errors);
        Assert.False(manager.HasUnlockedCosmetic("x"));
        Assert.False(manager.HasSkippedCosmetic("x"));
    }

    [Theory]
    [InlineData("a", "b", "c")]
    [InlineData("a,c", "b", null)]
    [InlineData("a", "b,c", "c")]          // only skipped, and last: offered again
    public void The_next_unlock_is_the_first_neither_unlocked_nor_skipped(string unlocked, string skipped, string next)
    {
        var manager = Abc();
        foreach (var id in unlocked.Split(',')) manager.UnlockItemWithClientID(id, false);
        // Skips on the UnlockManager directly. Through the manager, seeing the last cosmetic would
        // clear the skipped list, and the second case would be offered "b" again instead of
        // nothing.
        foreach (var id in skipped.Split(',')) manager.Unlocks.SkipItemWithClientID(id);
        Assert.Equal(next, manager.GetNextUnlock(false)?.clientID);
    }

    [Fact]
    public void With_the_prize_box_and_the_progress_reward_on_an_item_in_progress_is_passed_over()
    {
        m_kit.Settings.gameplaySettings.prizeBoxSettings.enabled = true;
        m_kit.Settings.gameplaySettings.progressRewardSettings.isEnabled = true;
        var manager = Abc();
        // Progress on "a" matters when the argument below is true; with false it is ignored and
        // "a" is still the next one.
        ProgressRewardManager.Instance.SetNewProgressForClientID("a", 5f);
        Assert.Equal("b", manager.GetNextUnlock(true).clientID);
        Assert.Equal("a", manager.GetNextUnlock(false).clientID);
    }

    [Fact]
    public void Once_every_cosmetic_is_seen_the_skipped_ones_are_offered_again()
    {
        var manager = m_kit.Cosmetics(new[] { "d", "a", "b" }, ("d", 0), ("a", 1), ("b", 2));
        manager.UnlockItemWithClientID("a", false);       // seen: d, a
        manager.SkipItemWithClientID("b");                // seen: d, a, b = the list
        // With the whole list seen, the skipped "b" is taken out of both the seen and the skipped
        // list, which makes it the next offer again.
        Assert.Equal(new[] { "d", "a" }, manager.Unlocks.SeenCosmetics);
        Assert.Empty(manager.Unlocks.SkippedItems);
        Assert.Equal("b", manager.GetNextUnlock(false).clientID);
    }

    /// <summary>
    /// The result is the count less one, but not below 1: 4 gives 3, 2 gives 1, and a lone cosmetic
    /// gives 1 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    public void The_number_of_cosmetics_leaves_out_one_and_is_at_least_1(int count, int expected)
    {
        var ids = Ids.Take(count).ToArray();
        var manager = m_kit.Cosmetics(ids, ids.Select((id, i) => (id, i)).ToArray());
        Assert.Equal(expected, manager.NumberOfCosmetics());
    }

    [Fact]
    public void Cycling_forward_from_the_last_unlocked_wraps_to_the_first_and_backwards_the_other_way()
    {
        var manager = Abc();
        var equipped = new List<string>();
        UnlockManager.CosmeticEquipped += equipped.Add;
        // Unlocked without being equipped, so "a" does not appear among the equip events. "c" is
        // unlocked with true and is the first of them.
        manager.UnlockItemWithClientID("a", false);
        manager.UnlockItemWithClientID("c", true);
        // The unlocked ones are d, a and c with "c" worn: forwards wraps to "d", and backwards
        // from "d" wraps to "c" again. The locked "b" is left out.
        manager.CycleForwardsThroughCosmetics();
        Assert.Equal("d", manager.GetClientIDOfCurrentCosmetic());
        manager.CycleBackwardThroughCosmetics();
        Assert.Equal("c", manager.GetClientIDOfCurrentCosmetic());
        Assert.Equal(new[] { "c", "d", "c" }, equipped);
        manager.EquipCosmetic("b");                          // locked: nothing
        Assert.Equal("c", manager.GetClientIDOfCurrentCosmetic());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_unlock_pop_up_closes_itself_after_2_s_and_awards_only_when_asked(bool award)
    {
        var manager = Abc();
        var popup = TLCore.UI.PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.PREFAB_NAME);
        int closed = 0;
        popup.Config(manager.GetCosmeticFromClientID("b"), () => closed++, true, award);
        // The back key is not this pop-up's to take: it closes itself, and awards as it was told.
        TLCore.Events.CoreEvents.SendSystemBackPressedEvent();
        TLCore.Events.CoreEvents.SendSystemBackPressedEvent();
        // 1.9 s is just short of the 2 s limit, so the pop-up must still be open despite the back
        // presses. The next second covers the limit and the closing.
        m_kit.Loop.StepSeconds(1.9);
        Assert.False(popup.IsDestroyed || popup.IsClosing);
        m_kit.Loop.StepSeconds(1);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(1, closed);
        Assert.Equal(award, manager.HasUnlockedCosmetic("b"));
        // An award also equips the cosmetic; without one the default stays on.
        Assert.Equal(award ? "b" : "d", manager.GetClientIDOfCurrentCosmetic());
    }
}
