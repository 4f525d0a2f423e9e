using TLCore.Events;

namespace TLGameCore.Events;

/// <summary>Level and stage progress.</summary>
public static class GameCoreEvents
{
    static Action s_levelCompleted;
    static Action s_gameStageStarted;

    public static event Action LevelCompleted { add => EventField.Add(ref s_levelCompleted, value); remove => EventField.Remove(ref s_levelCompleted, value); }
    public static event Action GameStageStarted { add => EventField.Add(ref s_gameStageStarted, value); remove => EventField.Remove(ref s_gameStageStarted, value); }

    public static void SendLevelCompletedEvent() => EventField.Raise(Volatile.Read(ref s_levelCompleted), static h => h(), nameof(SendLevelCompletedEvent));
    public static void SendGameStageStartedEvent() => EventField.Raise(Volatile.Read(ref s_gameStageStarted), static h => h(), nameof(SendGameStageStartedEvent));

    internal static void Reset()
    {
        s_levelCompleted = null;
        s_gameStageStarted = null;
    }
}
