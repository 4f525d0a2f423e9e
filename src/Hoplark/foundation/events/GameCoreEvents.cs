using TLCore.Events;

namespace TLGameCore.Events;

/// <summary>Level and stage progress. A listener that throws is logged and the rest still run.</summary>
public static class GameCoreEvents
{
    public static event Action LevelCompleted;
    public static event Action GameStageStarted;

    public static void SendLevelCompletedEvent() => EventField.Raise(Volatile.Read(ref LevelCompleted), static h => h(), nameof(SendLevelCompletedEvent));
    public static void SendGameStageStartedEvent() => EventField.Raise(Volatile.Read(ref GameStageStarted), static h => h(), nameof(SendGameStageStartedEvent));

    internal static void Reset()
    {
        LevelCompleted = null;
        GameStageStarted = null;
    }
}
