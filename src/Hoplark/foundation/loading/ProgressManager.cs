/*
 * Keeps the current level and stage index in memory and in Core's saved integers, and reports
 * starts, completions and failures as level-progress events. The constructor loads both indices,
 * CompleteStage advances them, and later changes go through the two Override methods, which write
 * the property and the saved value together. Events leave through ServiceAnalytics, which logs a
 * failing analytics instead of throwing.
 */
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLGameCore.Events;

namespace TLGameCore;

/// <summary>The SDK's saved level and stage indices, with a level-progress event for each start, completion and failure.</summary>
public sealed class ProgressManager
{
    public ProgressManager()
    {
        CurrentLevel = Zozidovi.Core?.GetInt(BucketGameCore.PROGRESS_MANAGER_LEVEL_INDEX, 0) ?? 0;
        CurrentStage = Zozidovi.Core?.GetInt(BucketGameCore.PROGRESS_MANAGER_STAGE_INDEX, 0) ?? 0;
    }

    public int CurrentLevel { get; private set; }
    public int CurrentStage { get; private set; }

    /// <summary>
    /// A negative number, the callers' default, means the current stage; 0 is a real stage.
    /// </summary>
    int StageOr(int stageNumber) => stageNumber >= 0 ? stageNumber : CurrentStage;

    public void StartStage(int stageNumber = -1)
    {
        SendLevelProgressEvent(CurrentLevel, StageOr(stageNumber), GameLevelProgressSchema.ProgressState.START);
        GameCoreEvents.SendGameStageStartedEvent();
    }

    /// <summary>True when this completion finished the level (the stage wrapped at <paramref name="levelSize"/>).</summary>
    public bool CompleteStage(int levelSize = 1, int score = -1, int stageNumber = -1)
    {
        // Level and stage are captured before the indices move, so the event names the stage just
        // played. A stageNumber changes only that report: the saved index still advances from
        // CurrentStage.
        int stage = StageOr(stageNumber);
        int level = CurrentLevel;
        OverrideStage(CurrentStage + 1);
        bool completedLevel = false;
        // With levelSize 3 and CurrentStage 2, the stage becomes 3, wraps to 0 and the level rises
        // by one. A levelSize below 1 never wraps.
        if (levelSize >= 1 && CurrentStage >= levelSize)
        {
            OverrideStage(0);
            OverrideLevel(CurrentLevel + 1);
            GameCoreEvents.SendLevelCompletedEvent();
            completedLevel = true;
        }
        SendLevelProgressEvent(level, stage, GameLevelProgressSchema.ProgressState.COMPLETE, score);
        return completedLevel;
    }

    public void FailStage(int score = -1, int stageNumber = -1) =>
        SendLevelProgressEvent(CurrentLevel, StageOr(stageNumber), GameLevelProgressSchema.ProgressState.FAIL, score);

    public void OverrideLevel(int level)
    {
        CurrentLevel = level;
        Zozidovi.Core?.SetInt(BucketGameCore.PROGRESS_MANAGER_LEVEL_INDEX, level);
    }

    public void OverrideStage(int stage)
    {
        CurrentStage = stage;
        Zozidovi.Core?.SetInt(BucketGameCore.PROGRESS_MANAGER_STAGE_INDEX, stage);
    }

    /// <summary>The score is not sent.</summary>
    public void SendLevelProgressEvent(int level, int stage, GameLevelProgressSchema.ProgressState state, int score = -1) =>
        ServiceAnalytics.Send(new GameLevelProgressSchema(level, stage, state));
}
