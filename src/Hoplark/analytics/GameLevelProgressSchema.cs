/*
 * Builds a complete event in its constructor from the level, the stage and the state reached.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"game_level_progress": a stage started, completed or failed.</summary>
public sealed class GameLevelProgressSchema : ClosedSchema
{
    public const string EVENT_NAME = "game_level_progress";

    public enum ProgressState
    {
        START = 0,
        COMPLETE = 1,
        FAIL = 2,
    }

    public GameLevelProgressSchema(int level, int stage, ProgressState progressState)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameLevelValue>(level);
        SetDictValue<GameStageValue>(stage);
        // The member's name is the reported text: COMPLETE goes out as "complete", so renaming a
        // member changes the data.
        SetDictValue<GameStageContext>(progressState.ToString().ToLowerInvariant());
    }
}
