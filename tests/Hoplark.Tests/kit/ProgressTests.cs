/*
 * Covers experience levels and the progress through stages and levels. The experience tests build
 * their manager from a small table of targets, give experience and check level, fill and saved
 * values. The stage test sets a position directly, completes stages and checks the event, the
 * stored level and the analytics that were sent.
 */
using Engine;
using Engine.Storage;
using TLAnalytics.Analytics;
using TLGameplay;

namespace Hoplark.Tests.Kit;

public class ProgressTests : IDisposable
{
    readonly KitFixture m_kit = new();
    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Rewards follow the position in the table: 10, 20, 30 and so on, so a test can tell from the
    /// reward which entry was used.
    /// </summary>
    static ExpData Table(params int[] targets) => new()
    {
        levelData = targets.Select((t, i) => new ExpData.LevelData { nextLevelXP = t, reward = 10 * (i + 1) }).ToArray(),
    };

    /// <summary>
    /// Both components sit on one object that stays inactive until the table and the save flag are
    /// set, because saved values are restored when the manager wakes.
    /// </summary>
    ExperienceManager Manager(bool accumulative, bool save = false)
    {
        var obj = new SceneObject("Experience");
        obj.SetActive(false);
        var xp = obj.AddComponent<Experience>();
        xp.m_xpData = Table(100, 250, 500);
        xp.m_accumulativeXP = accumulative;
        var manager = obj.AddComponent<ExperienceManager>();
        manager.m_saveBetweenBoots = save;
        obj.SetActive(true);
        return ExperienceManager.Instance;
    }

    /// <summary>
    /// The target of level 0 is 100. When accumulating, the 120 is kept and the fill is (120 - 100)
    /// / (250 - 100) = 0.1333; otherwise the target is taken off and the fill is 20 / 250 = 0.08.
    /// The level-up reports the new level 1 with that entry's reward, 20.
    /// </summary>
    [Theory]
    [InlineData(true, 120, 0.13333f)]
    [InlineData(false, 20, 0.08f)]
    public void One_gift_past_the_target_levels_up_once(bool accumulative, int xpAfter, float normalised)
    {
        var manager = Manager(accumulative);
        var ups = new List<(int, int)>();
        var fills = new List<float>();
        ExperienceManager.LevelUp += (l, r) => ups.Add((l, r));
        ExperienceManager.XPChanged += f => fills.Add(f);
        manager.GiveXP(120);
        Assert.Equal(new[] { (1, 20) }, ups);
        Assert.Equal(xpAfter, manager.CurrentXP);
        Assert.Equal(normalised, fills.Single(), 4);
    }

    /// <summary>
    /// A gift raises the level by one at most, even when 1000 is past all three targets. Gifts of 0
    /// still check the target, which brings the level to 2, the last index, where it stays.
    /// </summary>
    [Fact]
    public void A_huge_gift_gains_one_level_and_the_last_entry_never_divides_by_zero()
    {
        var manager = Manager(true);
        manager.GiveXP(1000);
        Assert.Equal(1, manager.Level);
        manager.GiveXP(0);
        manager.GiveXP(0);
        Assert.Equal(2, manager.Level);
        manager.GiveXP(0);                                  // the last entry again: both targets 500
        Assert.Equal(2, manager.Level);
        Assert.Equal(0f, manager.CurrentXPNormalized);
    }

    [Fact]
    public void Saved_experience_is_restored_and_written_back()
    {
        // Both values must be stored before the manager is built. The gift then makes 200 + 60 =
        // 260, past the target of 250, so level 2 is written back.
        PreferenceStore.Current.SetInt(ExperienceManager.CURRENT_LEVEL, 1);
        PreferenceStore.Current.SetInt(ExperienceManager.CURRENT_XP, 200);
        var manager = Manager(true, save: true);
        Assert.Equal(1, manager.Level);
        manager.GiveXP(60);
        Assert.Equal(2, PreferenceStore.Current.GetInt(ExperienceManager.CURRENT_LEVEL));
        Assert.Equal(260, PreferenceStore.Current.GetInt(ExperienceManager.CURRENT_XP));
    }

    [Fact]
    public void Completing_the_last_stage_completes_the_level_and_reports_the_stage_played()
    {
        var progress = GameProgressManager.Instance;
        progress.OverrideLevel(4);
        progress.OverrideStage(2);
        int completed = 0;
        GameProgressManager.BasicDelegate handler = () => completed++;
        GameProgressManager.LevelCompleted += handler;
        // Stages count from zero, so stage 2 is the last of 3. The level goes from 4 to 5 and the
        // stage back to 0, while the analytics below still name level 4 and stage 2, the ones just
        // played.
        Assert.True(progress.CompleteStage(3, 0));
        Assert.Equal((5, 0, 1), (GameProgressManager.CurrentLevel, GameProgressManager.CurrentStage, completed));
        Assert.Equal(5, Tovrel.GetInt(GameProgressManager.PROGRESS_MANAGER_LEVEL, -1));
        var sent = m_kit.Sent<GameLevelProgressSchema>().Last();
        Assert.Equal(4, sent.GetDictValue<AnalyticParameterTypes.GameLevelValue, int>());
        Assert.Equal(2, sent.GetDictValue<AnalyticParameterTypes.GameStageValue, int>());
        Assert.Equal("complete", sent.GetDictValue<AnalyticParameterTypes.GameStageContext, string>());

        // With a stage count of 0 there is no last stage: the call only moves the stage on, here
        // from 0 to 2, and returns false.
        Assert.False(progress.CompleteStage(0, 0));
        Assert.False(progress.CompleteStage(0, 0));
        Assert.Equal(2, GameProgressManager.CurrentStage);
        // The event is static and would otherwise keep this handler after the test. Removing it
        // needs the same delegate, hence the variable.
        GameProgressManager.LevelCompleted -= handler;
    }
}
