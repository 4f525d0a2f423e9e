/*
 * Tests how hats are unlocked, stored, swapped and won from chests, up to the results pop-up that
 * follows. HatManager keeps the unlocked ids in one saved string and gives the first hats in its
 * first frame, so settings have to be changed before that. ChestManager decides at the end of a
 * run whether a chest drops, from the rounds played since the last one and the distance reached.
 * An opened chest gives its hat, asks for an interstitial and then lets the results open. The
 * shared ResultsHost supplies the settings, the loop, the distance and the ad stub.
 */
using TLAds.Ads;
using TLAds.UI;
using System.Numerics;
using Engine;
using Engine.UI;
using TLCore;
using TLCore.UI;
using TLGameSettings.GameSettings;
using HatObject = TLGameSettings.GameSettings.GameSettings.HatSettings.HatObject;

namespace Hoplark.Tests.Game.Results;

public class ChestAndHatTests : IDisposable
{
    readonly ResultsHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Touching Instance creates the manager and the step runs its start, which unlocks the first
    /// hats. Hat settings and event handlers that should see the start must be in place before this
    /// call.
    /// </summary>
    HatManager StartHats()
    {
        var hats = HatManager.Instance;
        m_host.Loop.Step();
        return hats;
    }

    /// <summary>
    /// In these tests a distance of -1 marks the hats that are given at the start instead of being
    /// won by running.
    /// </summary>
    static HatObject Hat(string id, int distance, int coins = 0, bool rare = false) => new() { clientID = id, distance = distance, coinReward = coins, isRare = rare };

    [Fact]
    public void The_first_start_unlocks_the_default_hat_and_the_VIP_helm_and_wears_the_helm()
    {
        // Subscribed before the start, because the events counted here are sent during the first
        // frame.
        int changed = 0, vip = 0;
        GameplayEvents.HatChanged += () => changed++;
        GameplayEvents.VIPHatUnlocked += () => vip++;
        var hats = StartHats();
        // The stored form is each id followed by an underscore, joined without anything else:
        // "default_hat_" and then "valkyrie_helm_".
        Assert.Equal("default_hat_valkyrie_helm_", Tovrel.GetString(BucketGameplay.UNLOCKED_HATS, ""));
        Assert.Equal("valkyrie_helm", Tovrel.GetString(BucketGameplay.CURRENT_HAT, ""));
        Assert.Equal((4, 1), (changed, vip));
        Assert.Equal("valkyrie_helm", hats.GetCurrentHatID());

        // A second start changes nothing.
        hats.SetDefault();
        hats.UnlockVIPHelm();
        Assert.Equal("default_hat_valkyrie_helm_", Tovrel.GetString(BucketGameplay.UNLOCKED_HATS, ""));
    }

    [Fact]
    public void The_VIP_helm_is_appended_once_even_when_neither_hat_list_names_it()
    {
        // Neither the settings nor, after the removal below, the manager's own list knows the two
        // start hats, so a check against those lists cannot be what stops a second entry.
        m_host.Settings.hatSettings.hatObjects = new[] { Hat("top_hat", 100) };
        var hats = HatManager.Instance;
        hats.m_hats.RemoveAll(h => h.clientID is HatManager.VIP_HAT or "default_hat");
        int vip = 0;
        GameplayEvents.VIPHatUnlocked += () => vip++;
        m_host.Loop.Step();                 // the start: the first hats
        for (int i = 0; i < 3; i++) hats.UnlockVIPHelm();
        hats.SetDefault();
        Assert.Equal("default_hat_valkyrie_helm_", Tovrel.GetString(BucketGameplay.UNLOCKED_HATS, ""));
        // The event came once, from the start; the three repeated calls sent nothing.
        Assert.Equal(1, vip);
        Assert.True(hats.HasUnlockedHat(HatManager.VIP_HAT));
    }

    [Theory]
    [InlineData("default_hat_valkyrie_helm_", "default_hat,valkyrie_helm")]
    [InlineData("tophat_", "tophat")]                           // "hat" is a substring of it, not an unlocked hat
    [InlineData("hat_tophat_", "hat,tophat")]
    [InlineData("retired_cap_hat_", "hat")]                     // an id no longer known is passed over
    [InlineData("tophat", "")]                                  // no separator: not a whole entry
    [InlineData("", "")]
    public void Unlocked_hats_are_read_back_by_whole_known_ids(string stored, string unlocked)
    {
        // The ids contain the separator themselves, so splitting at underscores would break
        // "default_hat" apart. Known ids have to be matched as whole entries: "default_hat_" gives
        // "default_hat" and not also "hat", though "hat_" is its ending.
        var known = new[] { "hat", "tophat", "default_hat", "valkyrie_helm" };
        var parsed = HatManager.ParseUnlocked(stored, known);
        // Both sides are sorted because the order of the parsed ids is not part of this check.
        // Dropping empty entries turns an expected "" into an empty list.
        Assert.Equal(unlocked.Split(',', StringSplitOptions.RemoveEmptyEntries).OrderBy(x => x), parsed.OrderBy(x => x));
    }

    [Fact]
    public void A_hat_whose_id_is_part_of_an_unlocked_id_stays_locked()
    {
        m_host.Settings.hatSettings.hatObjects = new[] { Hat("default_hat", -1), Hat("valkyrie_helm", -1), Hat("hat", 50), Hat("top_hat", 90) };
        var hats = StartHats();
        // The manager's inventory is separate from the settings list, so the extra id is added
        // here as well for a chest to have an item to offer.
        hats.m_hats.Add(new HatInventoryItem { clientID = "hat" });
        hats.UnlockHat("top_hat");
        Assert.True(hats.HasUnlockedHat("top_hat"));
        Assert.False(hats.HasUnlockedHat("hat"));
        Assert.Equal("default_hat_valkyrie_helm_top_hat_", Tovrel.GetString(BucketGameplay.UNLOCKED_HATS, ""));
        var config = new ChestManager.ChestConfig();
        // At a distance of 60 the hat at 50 has been passed and is still locked, so it is next.
        // Had "hat" been read out of "default_hat_" or "top_hat_", it would have been left out as
        // already owned.
        hats.GetNextHatUnlock(60f, ref config);
        Assert.Equal("hat", config.item?.clientID);
    }

    [Fact]
    public void The_swap_walks_the_unlocked_hats_backwards_and_wraps_and_the_button_counts_them()
    {
        var sounds = m_host.Game.HearSounds();
        m_host.Settings.hatSettings.hatObjects = new[] { Hat("default_hat", -1), Hat("valkyrie_helm", -1), Hat("cowboy_hat", 100), Hat("top_hat", 200), Hat("golden_crown", 300) };
        var hats = StartHats();
        var button = SwapHatButton.BuildButton(SceneObject.Create<RectTransform>("Screen").Transform);
        m_host.Loop.Step();
        Assert.True(button.m_visuals.ActiveSelf);
        // Two of the five listed hats are unlocked by the start: the default hat and the helm.
        Assert.Equal("2/5", button.m_textField.Value);
        Assert.Same(HatLooks.Icon(hats.GetCurrentHatID()), button.hatIcon.Sprite); // the hat worn, as the hero wears it

        hats.UnlockHat("cowboy_hat");
        // The unlocked order is now default_hat, valkyrie_helm, cowboy_hat at 0, 1 and 2. Starting
        // from 1, the first press goes to 0 and the second wraps to 2.
        Tovrel.SetString(BucketGameplay.CURRENT_HAT, "valkyrie_helm");
        button.OnButtonPress();
        Assert.Equal("default_hat", hats.GetCurrentHatID());
        Assert.Same(HatLooks.Icon("default_hat"), button.hatIcon.Sprite);
        button.OnButtonPress();
        Assert.Equal("cowboy_hat", hats.GetCurrentHatID());                   // wrapped to the last
        Assert.Contains(ItemSounds.SwapHats, sounds.Started);

        Tovrel.SetString(BucketGameplay.CURRENT_HAT, "retired_hat");             // not among the unlocked: index 0
        // One step back from index 0 wraps to the last unlocked hat.
        hats.SwapHats();
        Assert.Equal("cowboy_hat", hats.GetCurrentHatID());
    }

    [Fact]
    public void With_one_unlocked_hat_the_swap_button_stays_hidden()
    {
        // The default hat is missing from this list, which leaves the helm as the one hat to wear
        // and nothing to swap to.
        m_host.Settings.hatSettings.hatObjects = new[] { Hat("valkyrie_helm", -1), Hat("top_hat", 200) };
        StartHats();
        var button = SwapHatButton.BuildButton(SceneObject.Create<RectTransform>("Screen").Transform);
        Assert.False(button.m_visuals.ActiveSelf);
    }

    [Theory]
    [InlineData(0, new[] { 61f }, "baseball_cap")]
    [InlineData(0, new[] { 60f }, "")]                          // strictly farther than the hat's distance
    [InlineData(0, new[] { 61f, 200f }, "baseball_cap,cowboy_hat")]
    [InlineData(2, new[] { 900f, 900f, 900f, 900f, 900f, 900f }, ",,baseball_cap,,,cowboy_hat")]
    public void A_chest_drops_after_enough_rounds_with_the_first_hat_passed_and_not_unlocked(int rounds, float[] runs, string chests)
    {
        // With 2 rounds between chests the count runs 0, 1, 2 and the third run drops one. The
        // drop sets the count to -1 and the restart brings it to 0, so the next chest comes in the
        // sixth run.
        m_host.Settings.chestSettings.numRoundsBetweenChest = rounds;
        StartHats();
        var manager = ChestManager.Instance;
        m_host.Loop.Step();
        var dropped = new List<string>();
        foreach (float z in runs)
        {
            manager.TrySpawnChest(new Vector3(0f, 0f, z));
            // The id is empty when no chest dropped, which gives the blank places in the expected
            // list.
            dropped.Add(manager.GetClientIDOfHat());
            // The chest is not played to its opening here, so the test unlocks the hat itself.
            // Without that, the next chest would offer the same hat again.
            if (manager.ChestActive()) HatManager.Instance.UnlockHat(manager.GetClientIDOfHat());
            // The restart ends the round: it clears the chest and moves the round count on.
            GameplayEvents.SendRestartGameEvent();
            m_host.Loop.Step();
        }
        Assert.Equal(chests, string.Join(",", dropped));
    }

    [Fact]
    public void A_first_eligible_hat_without_an_asset_drops_no_chest()
    {
        m_host.Settings.chestSettings.numRoundsBetweenChest = 0;
        // unknown_hat is passed first at 500 and has no asset. The chest is then given up for this
        // run instead of falling through to top_hat.
        m_host.Settings.hatSettings.hatObjects = new[] { Hat("valkyrie_helm", -1), Hat("unknown_hat", 10), Hat("top_hat", 20) };
        StartHats();
        ChestManager.Instance.TrySpawnChest(new Vector3(0f, 0f, 500f));
        Assert.False(ChestManager.Instance.ChestActive());
        // The count is not set back to -1, since no chest was given.
        Assert.Equal(0, ChestManager.Instance.RoundsSinceLastChest);
    }

    [Fact]
    public void A_chest_that_cannot_be_made_keeps_the_rounds_counting_towards_the_next_try()
    {
        m_host.Settings.chestSettings.numRoundsBetweenChest = 0;
        // The one hat left to win is rare, so the chest has to be made from the rare template that
        // is taken away below.
        m_host.Settings.hatSettings.hatObjects = new[] { Hat("default_hat", -1), Hat("valkyrie_helm", -1), Hat("pirate_tricorn", 2, coins: 4, rare: true) };
        StartHats();
        var manager = ChestManager.Instance;
        var rare = manager.m_rareChest;
        manager.m_rareChest = null;                                  // its template is missing
        manager.TrySpawnChest(new Vector3(0f, 0f, 3f));
        Assert.False(manager.HasChest());
        Assert.Equal(0, manager.RoundsSinceLastChest);

        manager.m_rareChest = rare;                                  // the next run's chest comes
        manager.TrySpawnChest(new Vector3(0f, 0f, 3f));
        Assert.True(manager.HasChest());
        // A chest that really appeared sets the count to -1, so that the restart after this run
        // makes it 0.
        Assert.Equal(-1, manager.RoundsSinceLastChest);
    }

    [Fact]
    public void A_chest_drops_opens_gives_its_hat_and_hands_over_to_the_results_with_its_coins()
    {
        var sounds = m_host.Game.HearSounds();
        var ads = m_host.UseAds();
        m_host.Settings.chestSettings.numRoundsBetweenChest = 0;
        m_host.Settings.hatSettings.hatObjects = new[] { Hat("default_hat", -1), Hat("valkyrie_helm", -1), Hat("pirate_tricorn", 2, coins: 4, rare: true) };
        StartHats();
        // The managers behind the results must exist before the chest is done, since the pop-up
        // opens by itself at the end of the chest's sequence.
        ResultsSetup.AddManagers();
        var player = new SceneObject("Player").AddComponent<PlayerHatSpawner>();
        m_host.Loop.Step();
        var manager = ChestManager.Instance;
        m_host.Distance = 3;                                        // 3 + 4 = 7: below 10, and kept
        // Taken before the run, to show below that finishing it counts as exactly one play.
        int plays = Zozidovi.Core.GetUseStats().GetTotalNumberOfPlays();

        var bases = new List<int>();
        GameplayEvents.MoneyBase += bases.Add;
        manager.TrySpawnChest(new Vector3(1f, 0f, 3f));
        var chest = manager.CurrentChest;
        Assert.Equal(Chest.ChestType.RARE, manager.GetCurrentChestType());
        Assert.True(manager.HasChest());
        // Compared in whole units only. No frame has run yet, so the chest is still at its
        // starting height.
        Assert.Equal(manager.m_chestSpawnY, chest.Transform.Position.Y, 0);      // created up high, falling
        Assert.Equal((1f, 3f + manager.m_chestOffsetZ), (chest.Transform.Position.X, chest.Transform.Position.Z));
        Assert.NotNull(chest.Hat);                                  // the hat rides on the chest

        // Runs just past the drop time, so the chest has landed but has not yet given its hat.
        m_host.Loop.StepSeconds(manager.m_chestDropDownTime + 0.1);
        // Despite its name, m_chestClampX is the height at which the chest comes to rest; x and z
        // keep their values from the drop.
        Assert.Equal(new Vector3(1f, manager.m_chestClampX, 3f + manager.m_chestOffsetZ), chest.Transform.Position);
        Assert.Contains(ItemSounds.ChestLand, sounds.Started);
        m_host.Loop.StepSeconds(2.5);                               // land and open
        // The hat is worn as soon as the chest has opened, before the ad and the results.
        Assert.Equal("pirate_tricorn", Tovrel.GetString(BucketGameplay.CURRENT_HAT, ""));
        Assert.Equal("Hat_pirate_tricorn", player.CurrentHat?.Name);
        Assert.Empty(m_host.Interstitials);

        m_host.Loop.StepSeconds(2.5);                               // two seconds after the opening
        Assert.Equal(new[] { "after_chest_collected" }, m_host.Interstitials);
        // The results ask for theirs in the moment the chest's closes: refused by the global cool-down.
        Assert.Equal(new[] { AdsCheckCanShow.GLOBAL_COOLDOWN }, ads.Refusals);
        var results = SceneObject.FindFirstOfType<PopUpResults>();
        Assert.Equal(new[] { 14 }, bases);                          // configured with 7
        Assert.Equal(14, results.AmountToGive);
        Assert.Equal(3f, ResultsHost.BestDistance);                 // the run's distance checked against the best and kept
        Assert.Equal(plays + 1, Zozidovi.Core.GetUseStats().GetTotalNumberOfPlays());
        // The pop-up shows the 3D model of the hat just won.
        Assert.Contains(results.m_3dModels, m => m.m_modelID == "pirate_tricorn" && m.SceneObject.ActiveSelf);

        results.OnCollectPressed();
        m_host.Loop.Step(30);
        // Collecting ends the chest as well: after the pop-up has had 30 frames to go, no chest is
        // active and its hat id is empty again.
        Assert.False(manager.ChestActive());
        Assert.Equal("", manager.GetClientIDOfHat());
    }

    [Fact]
    public void The_results_wait_for_the_chest_interstitial_while_it_shows()
    {
        var ads = m_host.UseAds();
        // Holds the ad open until CloseInterstitial is called, so the test decides when it ends.
        ads.Hold = true;
        m_host.Settings.chestSettings.numRoundsBetweenChest = 0;
        StartHats();
        ChestManager.Instance.TrySpawnChest(new Vector3(0f, 0f, 1000f));
        Assert.True(m_host.Loop.StepUntil(() => m_host.Interstitials.Count > 0));   // drop, opening, 2 s
        Assert.Equal(new[] { "after_chest_collected" }, m_host.Interstitials);
        // Waiting beyond the give-up time must not open the results here. That limit is for a
        // request with no ad on the screen, which the next test covers.
        m_host.Loop.StepSeconds(ChestManager.INTERSTITIAL_GIVE_UP + 1);
        Assert.Null(SceneObject.FindFirstOfType<PopUpResults>());   // the ad still shows
        ads.CloseInterstitial(m_host.Loop);
        m_host.Loop.Step(3);
        Assert.Single(SceneObject.FindAllOfType<PopUpResults>());
    }

    [Fact]
    public void The_results_do_not_wait_for_an_interstitial_that_never_answers()
    {
        // No ad has loaded and no load answers: the request waits on the clear pop-up, which the player leaves open.
        var ads = m_host.UseAds(loads: false);
        // Nothing would be closed automatically either, should an ad show after all.
        ads.Hold = true;
        m_host.Settings.chestSettings.numRoundsBetweenChest = 0;
        StartHats();
        ChestManager.Instance.TrySpawnChest(new Vector3(0f, 0f, 1000f));
        // Drop, opening, 2 s, then the clear pop-up 0.5 s into the request.
        Assert.True(m_host.Loop.StepUntil(() => ClearInterstitialPopUp.Current != null));
        Assert.Equal(new[] { AdSystemInterstitials.NO_FILL }, ads.Refusals);
        // The pop-up came 0.5 s into the request, so this reaches 2.5 s, short of the 3 s limit.
        // The further second below reaches 3.5 s and passes it.
        m_host.Loop.StepSeconds(2);
        Assert.Null(SceneObject.FindFirstOfType<PopUpResults>());
        m_host.Loop.StepSeconds(1);                                 // 3 s with no ad and no answer
        var results = SceneObject.FindFirstOfType<PopUpResults>();
        Assert.NotNull(results);
        // Closing the pop-up answers the old request after the results have opened. There must
        // still be one results pop-up, not two.
        ClearInterstitialPopUp.ClosePopUp();                        // a late answer opens nothing more
        m_host.Loop.Step(30);
        Assert.Single(SceneObject.FindAllOfType<PopUpResults>());
    }

    [Fact]
    public void Every_hat_of_the_built_in_list_has_a_look_of_primitives()
    {
        // Reads the built-in list and not the host's settings, so a hat added there without a look
        // makes this test fail. The id is passed as the message to show which one it was.
        var ids = GameSettingsReader.BuiltIn().hatSettings.hatObjects.Select(h => h.clientID);
        foreach (var id in ids)
        {
            Assert.True(HatLooks.Has(id), id);
            var model = HatLooks.BuildModel(id);
            Assert.True(model.Transform.ChildCount >= 3, id);
            Assert.NotNull(HatLooks.Icon(id));
        }
    }
}
