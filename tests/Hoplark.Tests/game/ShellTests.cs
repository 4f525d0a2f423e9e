/*
 * Checks the round counter, the save buckets, the screen ids with their template paths, and the
 * execution order list, each in a game host of its own. Where settings matter, a document is
 * installed through SettingsDocument before the component is added, and one step of the loop
 * follows before its values are read. Install expects a facade with no settings yet, so it can be
 * called just once per host.
 */
using Engine;
using TLCore.SaveData;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game;

public class ShellTests : IDisposable
{
    readonly GameHost m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Returns a round manager that has run one frame under the given cadence. The document goes in
    /// first so that the manager finds it on starting.
    /// </summary>
    RoundManager Rounds(int cadence)
    {
        var settings = new GameSettings { qteSettings = new QTESettings { rewardQTEEveryXRounds = cadence } };
        SettingsDocument.Install(settings);
        var rounds = new SceneObject("RoundManager").AddComponent<RoundManager>();
        m_game.Loop.Step();
        return rounds;
    }

    [Theory]
    [InlineData(3, new[] { 3, 6, 9 }, 3)]     // first round true up to the cadence, false from the next
    [InlineData(0, new int[0], 0)]            // no QTE; first round false after the first pop-up
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 1)]
    public void The_round_counter_gives_the_qte_on_every_cadence_round(int cadence, int[] qteRounds, int lastFirstRound)
    {
        var rounds = Rounds(cadence);
        var shown = new List<int>();
        for (int round = 1; round <= 10; round++)
        {
            rounds.IncrementRounds();
            if (rounds.IsQteRound) shown.Add(round);
            // A limit of 0 makes the comparison false from round 1. With a cadence of 3 it holds
            // for rounds 1 to 3 and fails from round 4, while the QTE rounds are 3, 6 and 9.
            Assert.Equal(round <= lastFirstRound, rounds.IsFirstRound);
        }
        Assert.Equal(qteRounds, shown);
        Assert.Equal(10, rounds.GetCurrentRound);
    }

    [Fact]
    public void A_missing_qte_group_reads_the_built_in_cadence_and_a_document_without_any_group_still_works()
    {
        // The document's groups are left unset, so the cadence has to come from the built-in
        // settings.
        SettingsDocument.Install(new GameSettings());
        var rounds = new SceneObject("RoundManager").AddComponent<RoundManager>();
        m_game.Loop.Step();
        Assert.Equal(GameSettingsReader.BuiltIn().qteSettings.rewardQTEEveryXRounds, rounds.m_everyRoundValue);
        Assert.NotNull(GameSettingsReader.Gameplay());
        Assert.NotNull(UpgradeManager.Jump);
    }

    [Fact]
    public void The_game_appends_its_three_buckets_after_the_sdks_in_order()
    {
        // Starts with the SDK's bucket already in the list, as the game's method appends to what
        // it is given.
        var buckets = new List<BucketBase> { new BucketCore() };
        new SceneObject("Save").AddComponent<ProjectSaveDataInterface>().CreateProjectBuckets(buckets);
        Assert.Equal(new[] { "BUCKET_CORE", "BUCKET_UPGRADES", "BUCKET_GAMEPLAY", "BUCKET_FTUE" }, buckets.Select(b => b.GetBucketKey()));
        var keys = new Dictionary<string, BucketBase>();
        // All buckets write into one map from key to owner, so the lookups below show which bucket
        // each key belongs to.
        foreach (var b in buckets) b.AddKeys(keys);
        Assert.Equal("BUCKET_GAMEPLAY", keys["num_jumps"].GetBucketKey());
        Assert.Equal("BUCKET_UPGRADES", keys["upgrade_level"].GetBucketKey());
        Assert.Equal("BUCKET_FTUE", keys["COMPLETED_FTUE"].GetBucketKey());
    }

    [Fact]
    public void Game_values_persist_through_their_buckets_and_a_key_of_no_bucket_reads_its_default()
    {
        Tovrel.SetInt(BucketUpgrades.UPGRADE_LEVEL, 4, "JUMP");
        Tovrel.SetFloat(BucketGameplay.BEST_DISTANCE, 123.5f);
        // No bucket owns this key, so the 50 is not kept and the read below answers its default of
        // 0.
        Tovrel.SetInt("progress_reward_current_progress", 50, "trail_blue");
        // A counter never set before starts from 0, and the call returns the new value.
        Assert.Equal(1, Tovrel.IncrementAndSetInt(BucketGameplay.NUM_JUMPS));
        Tovrel.Save();
        Assert.Equal(4, Tovrel.GetInt(BucketUpgrades.UPGRADE_LEVEL, 0, "JUMP"));
        // The last argument keeps values under one key apart: JUMP holds 4 while JETPACK still
        // reads its default.
        Assert.Equal(0, Tovrel.GetInt(BucketUpgrades.UPGRADE_LEVEL, 0, "JETPACK"));
        Assert.Equal(123.5f, Tovrel.GetFloat(BucketGameplay.BEST_DISTANCE, 0f));
        Assert.Equal(0, Tovrel.GetInt("progress_reward_current_progress", 0, "trail_blue"));
    }

    [Theory]
    [InlineData(GameScreenManager.ScreenID.NONE, "NONE")]
    [InlineData(GameScreenManager.ScreenID.START_SCREEN, "Prefabs/Screens/StartScreen")]
    [InlineData(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, "Prefabs/Screens/GameScreen")]
    [InlineData(GameScreenManager.ScreenID.LEVEL_COMPLETE, "Prefabs/Screens/LevelCompleteScreen")]
    [InlineData(GameScreenManager.ScreenID.GAME_OVER, "Prefabs/Screens/GameOverScreen")]
    [InlineData(GameScreenManager.ScreenID.LEVEL_SELECT, "Prefabs/Screens/LevelSelectScreen")]
    [InlineData((GameScreenManager.ScreenID)9, null)]
    public void Screen_ids_name_their_template_paths_and_each_path_is_registered(GameScreenManager.ScreenID id, string path)
    {
        Assert.Equal(path, GameScreenManager.GetScreenName(id));
        // NONE yields the text "NONE", which is no template path, and the undefined id 9 yields
        // null, so neither is looked up.
        if (path != null && id != GameScreenManager.ScreenID.NONE) Assert.True(m_game.Loop.Templates.Contains(path));
    }

    [Fact]
    public void Neither_none_nor_an_unknown_id_is_pushed()
    {
        // With a canvas in place, a null result comes from the id and not from a missing canvas.
        UI.ScreenManager.Instance.SetRootCanvas(m_game.UsePopUpCanvas());
        Assert.Null(GameScreenManager.PushScreen(GameScreenManager.ScreenID.NONE));
        Assert.Null(GameScreenManager.PushScreen((GameScreenManager.ScreenID)42));
        Assert.Equal(0, UI.ScreenManager.Instance.GetScreenStackCount());
    }

    [Fact]
    public void Every_pop_up_template_of_the_game_is_registered_at_its_path()
    {
        // The folder is spelt Popups in two paths and PopUps in the third; each is looked up
        // exactly as written.
        foreach (var path in new[] { "Prefabs/Popups/PopUpSettings", "Prefabs/Popups/PopupPausedAfterSoftReset", "Prefabs/PopUps/FTUE" })
            Assert.True(m_game.Loop.Templates.Contains(path), path);
    }

    [Fact]
    public void The_execution_order_switches_objects_on_in_list_order_and_skips_empty_entries()
    {
        var woken = new List<string>();
        var objects = new List<SceneObject>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var obj = new SceneObject(name);
            // Switched off before the recorder is added, so that it wakes only when the order
            // manager activates it, by which time Log is set.
            obj.SetActive(false);
            obj.AddComponent<WakeRecorder>().Log = woken;
            objects.Add(obj);
        }
        var order = new SceneObject("Order");
        order.SetActive(false);
        // The list order c, a, b differs from the creation order a, b, c, so the result cannot
        // come from creation order. The manager's own object stays off until the list is filled,
        // since switching it on starts the work.
        order.AddComponent<ExecutionOrderManager>().m_executionOrderList.AddRange(new[] { objects[2], null, objects[0], objects[1] });
        order.SetActive(true);
        Assert.Equal(new[] { "c", "a", "b" }, woken);
    }

    sealed class WakeRecorder : Component
    {
        public List<string> Log;
        protected internal override void OnWake() => Log?.Add(SceneObject.Name);
    }
}
