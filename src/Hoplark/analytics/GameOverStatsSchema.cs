/*
 * Gathers the figures of one run under fixed parameter keys. A constructor sets the event name
 * and, when given, the level and stage; the setters fill in the rest in whatever order the values
 * become known. They all write to the table inherited from the base, so a later accepted value
 * replaces the earlier one, and a parameter never set is absent from the event.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"game_over_stats": one run, opened at its start and closed when its results close.</summary>
public sealed class GameOverStatsSchema : OpenSchema
{
    public const string EVENT_NAME = "game_over_stats";

    public enum CompletedStatus
    {
        SUCCESS = 0,
        FAILED = 1,
        RETRY = 2,
        SKIPPED = 3,
    }

    /// <summary>
    /// The other constructor chains here, so the name is set whichever one is used.
    /// </summary>
    public GameOverStatsSchema() => m_eventName = EVENT_NAME;

    public GameOverStatsSchema(string levelID, int levelNumber, string stageID, int stageNumber) : this()
    {
        SetTextIfNotEmpty<GameLevelID>(levelID);
        SetTextIfNotEmpty<GameStageID>(stageID);
        SetDictValue<GameLevelValue>(levelNumber);
        SetDictValue<GameStageValue>(stageNumber);
    }

    /// <summary>
    /// The key is the same for every instance, so it tells this kind of event from others but not
    /// one run from another.
    /// </summary>
    public override string GetUniqueKeyForJoin() => typeof(GameOverStatsSchema).FullName;

    public void SetGameStageOutcome(CompletedStatus status) => SetDictValue<GameStageOutcome>(status.ToString().ToLowerInvariant());
    /// <summary>
    /// As with the other text setters, null is ignored by the base and does not clear a value
    /// stored before.
    /// </summary>
    public void SetGameStageItem(string value) => SetDictValue<GameStageItem>(value);
    public void SetGameLevelContext(string value) => SetDictValue<GameLevelContext>(value);
    public void SetGameLevelType(string value) => SetDictValue<GameLevelType>(value);
    public void SetGameStageContext(string value) => SetDictValue<GameStageContext>(value);
    public void SetGameStageType(string value) => SetDictValue<GameStageType>(value);
    public void SetGameStageEnvObjectID(string value) => SetDictValue<GameStageEnvObjectID>(value);
    public void SetGameStageEnvObjectType(string value) => SetDictValue<GameStageEnvObjectType>(value);
    public void SetGameStagePlayerObjectID(string value) => SetDictValue<GameStagePlayerObjectID>(value);
    public void SetGameStagePlayerObjectType(string value) => SetDictValue<GameStagePlayerObjectType>(value);
    public void SetGameStageRewardID(string value) => SetDictValue<GameStageRewardID>(value);
    public void SetGameStageRewardType(string value) => SetDictValue<GameStageRewardType>(value);
    public void SetGameStagePlayerObjectHealth(int value) => SetDictValue<GameStagePlayerObjectHealth>(value);

    public int GameStageEnvObjectDamage
    {
        // Reads 0 when nothing is stored yet, so a caller can add up from a new event: += 5 and
        // then += 3 leaves 8, given that the parameter is declared as int.
        get => GetDictValue<GameStageEnvObjectDamage, int>();
        set => SetDictValue<GameStageEnvObjectDamage>(value);
    }

    public int GameStageEnvObjectHealth
    {
        get => GetDictValue<GameStageEnvObjectHealth, int>();
        set => SetDictValue<GameStageEnvObjectHealth>(value);
    }

    public void SetGameStageCount(int value) => SetDictValue<GameStageCount>(value);
    public void SetGameStageScore(int value) => SetDictValue<GameStageScore>(value);
    public void SetGameStagePlayerObjectCount(int value) => SetDictValue<GameStagePlayerObjectCount>(value);
    public void SetGameStageEnvObjectCount(int value) => SetDictValue<GameStageEnvObjectCount>(value);
    public void SetGameStagePosition(int value) => SetDictValue<GameStagePosition>(value);
    public void SetGameStageRewardUsed(bool value) => SetDictValue<GameStageRewardUsed>(value);
    /// <summary>
    /// The value is boxed as a long and kept only if the parameter's declared type is exactly that.
    /// Nothing is widened, so signature and declaration must change together.
    /// </summary>
    public void SetGameStageDuration(long value) => SetDictValue<GameStageDuration>(value);
    /// <summary>
    /// A NaN, such as from 0f / 0f, or an infinity is dropped by the base, and the earlier value
    /// stays.
    /// </summary>
    public void SetGameStageProgression(float value) => SetDictValue<GameStageProgression>(value);
    public void SetGameStageDistance(float value) => SetDictValue<GameStageDistance>(value);
}
