/*
 * Gathers one run's figures through the inherited SetDictValue, with a key class choosing each
 * entry. The constructor with level and stage chains to the parameterless one, so the event name
 * is set before any value; distance and player object come later through the setters.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The event "game_over_stats": one per run, open from the start press to the results.</summary>
public sealed class GameOverStatsSchema : OpenSchema
{
    public const string EVENT_NAME = "game_over_stats";

    public GameOverStatsSchema() => m_eventName = EVENT_NAME;

    public GameOverStatsSchema(string levelID, int levelNumber, string stageID, int stageNumber) : this()
    {
        SetDictValue<GameLevelValue>(levelNumber);
        SetDictValue<GameStageValue>(stageNumber);
        // A null or empty ID leaves its key unset, whereas the numbers are stored even when zero.
        if (!string.IsNullOrEmpty(levelID)) SetDictValue<GameLevelID>(levelID);
        if (!string.IsNullOrEmpty(stageID)) SetDictValue<GameStageID>(stageID);
    }

    public void SetGameStageDistance(float distance) => SetDictValue<GameStageDistance>(distance);
    public void SetGameStagePlayerObjectID(string id) => SetDictValue<GameStagePlayerObjectID>(id);
    public void SetGameStagePlayerObjectCount(int count) => SetDictValue<GameStagePlayerObjectCount>(count);

    public override string GetUniqueKeyForJoin() => nameof(GameOverStatsSchema);
}
