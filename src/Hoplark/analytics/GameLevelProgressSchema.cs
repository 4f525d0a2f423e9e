using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The event "game_level_progress": a level and stage started, completed or failed.</summary>
public sealed class GameLevelProgressSchema : ClosedSchema
{
    public const string EVENT_NAME = "game_level_progress";

    public enum ProgressState { START = 0, COMPLETE = 1, FAIL = 2 }

    public sealed class GameLevelValue() : Key<int>("game_level_value");
    public sealed class GameStageValue() : Key<int>("game_stage_value");
    public sealed class GameLevelProgressState() : Key<string>("game_level_progress_state");

    public GameLevelProgressSchema(int level, int stage, ProgressState progressState)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameLevelValue>(level);
        SetDictValue<GameStageValue>(stage);
        SetDictValue<GameLevelProgressState>(progressState.ToString().ToLowerInvariant());
    }

    public int Level => GetDictValue<GameLevelValue, int>();
    public int Stage => GetDictValue<GameStageValue, int>();
    public string State => GetDictValue<GameLevelProgressState, string>();
}
