/*
 * Ties each parameter name of the run event to a value type, so that GameOverStatsSchema can pass
 * the class as a type argument to SetDictValue and name the entry it fills.
 */
namespace TLAnalytics.Analytics;

public static partial class AnalyticParameterTypes
{
    // The run's keys of "game_over_stats".
    public sealed class GameLevelValue() : Key<int>("game_level_value");
    public sealed class GameLevelID() : Key<string>("game_level_id");
    public sealed class GameStageValue() : Key<int>("game_stage_value");
    public sealed class GameStageID() : Key<string>("game_stage_id");
    public sealed class GameStageDistance() : Key<float>("game_stage_distance");
    public sealed class GameStagePlayerObjectID() : Key<string>("game_stage_player_object_id");
    public sealed class GameStagePlayerObjectCount() : Key<int>("game_stage_player_object_count");
}
