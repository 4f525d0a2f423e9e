/*
 * Checks how ProgressManager moves, saves and reports the player's position. Each test seeds a
 * level and stage in the save data through AtLevel, acts on a fresh manager, then compares its
 * properties, the events raised and the analytics captured by the fixture.
 */
using TLAnalytics.Analytics;
using TLCore.SaveData;
using TLGameCore;
using TLGameCore.Events;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace Hoplark.Tests.Startup;

public class ProgressManagerTests : IDisposable
{
    readonly StartupFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    ProgressManager AtLevel(int level, int stage)
    {
        // WithCore comes first because it creates Save and puts it in the facade. The position is
        // written before the manager is constructed, so that it starts from there.
        m_f.WithCore();
        m_f.Save.SetInt(BucketGameCore.PROGRESS_MANAGER_LEVEL_INDEX, null, level);
        m_f.Save.SetInt(BucketGameCore.PROGRESS_MANAGER_STAGE_INDEX, null, stage);
        return new ProgressManager();
    }

    [Theory]
    [InlineData(3, 2, true, 5, 0)]    // the last stage of level 4: the level is completed
    [InlineData(3, 0, false, 4, 1)]   // only the stage moves on
    [InlineData(0, 2, false, 4, 3)]   // a level size of 0 never completes a level
    public void Completing_a_stage_moves_the_stage_and_at_the_levels_end_the_level(int levelSize, int stage, bool completed, int newLevel, int newStage)
    {
        var progress = AtLevel(4, stage);
        int levelsCompleted = 0;
        GameCoreEvents.LevelCompleted += () => levelsCompleted++;

        Assert.Equal(completed, progress.CompleteStage(levelSize));

        Assert.Equal((newLevel, newStage), (progress.CurrentLevel, progress.CurrentStage));
        Assert.Equal(completed ? 1 : 0, levelsCompleted);
        // The fallback of -1 matches no expected level, so a missing save entry fails here.
        Assert.Equal(newLevel, m_f.Save.GetInt(BucketGameCore.PROGRESS_MANAGER_LEVEL_INDEX, null, -1));
        var sent = Assert.Single(m_f.SentOf<GameLevelProgressSchema>());
        // The report carries the position before the move: finishing stage 2 of level 4 sends (4,
        // 2), though the manager then stands at (5, 0).
        Assert.Equal((4, stage, "complete"),
            (sent.GetDictValue<GameLevelValue, int>(), sent.GetDictValue<GameStageValue, int>(), sent.GetDictValue<GameStageContext, string>()));
    }

    [Fact]
    public void Starting_and_failing_report_the_stage_given_or_the_current_one()
    {
        var progress = AtLevel(2, 1);
        int started = 0;
        GameCoreEvents.GameStageStarted += () => started++;
        progress.StartStage();
        progress.FailStage(stageNumber: 7);

        Assert.Equal(1, started);
        var sent = m_f.SentOf<GameLevelProgressSchema>().Select(e => (e.GetDictValue<GameStageValue, int>(), e.GetDictValue<GameStageContext, string>()));
        // The 1 is the seeded stage, used when no number is passed; the 7 is the argument, which
        // is reported without moving the manager.
        Assert.Equal(new[] { (1, "start"), (7, "fail") }, sent);
        Assert.Equal((2, 1), (progress.CurrentLevel, progress.CurrentStage));
    }
}
