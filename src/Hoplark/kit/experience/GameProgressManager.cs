/*
 * Keeps the current level and stage as two counters, loaded by Init and written back by the
 * override methods whenever they change. A game calls StartStage, then either FailStage, which
 * leaves the counters alone, or CompleteStage, which moves them on. Each of the three sends a
 * progress event through Send, which does nothing when there is no analytics service.
 */
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Events;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>
/// Counts levels and their stages, saves both, and reports each stage's start, completion and failure.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public sealed class GameProgressManager : MonoSingleton<GameProgressManager>
{
    public const string PROGRESS_MANAGER_LEVEL = "progress_manager_level";
    public const string PROGRESS_MANAGER_STAGE = "progress_manager_stage";

    public delegate void BasicDelegate();

    public static event BasicDelegate LevelCompleted;

    public int m_currentLevel;
    public int m_currentStage;

    public static int CurrentLevel => Instance.m_currentLevel;
    public static int CurrentStage => Instance.m_currentStage;

    protected override void Init()
    {
        m_currentLevel = Tovrel.GetInt(PROGRESS_MANAGER_LEVEL, 0);
        m_currentStage = Tovrel.GetInt(PROGRESS_MANAGER_STAGE, 0);
    }

    public void StartStage() => Send(m_currentLevel, m_currentStage, GameLevelProgressSchema.ProgressState.START);

    public void FailStage() => Send(m_currentLevel, m_currentStage, GameLevelProgressSchema.ProgressState.FAIL);

    public bool CompleteStage(int levelSize, int score)
    {
        // Copied before the counters move, so the COMPLETE event names the stage just played.
        // Finishing stage 2 of a 3-stage level 4 reports 4 and 2, although the counters then read
        // 5 and 0.
        int level = m_currentLevel, stage = m_currentStage;
        OverrideStage(m_currentStage + 1);
        bool completed = false;
        // Stages count from 0, so the level ends once the raised stage equals its size; with a
        // size of 0 or less it never ends here.
        if (levelSize > 0 && m_currentStage >= levelSize)
        {
            OverrideStage(0);
            OverrideLevel(m_currentLevel + 1);
            Volatile.Read(ref LevelCompleted)?.Invoke();
            completed = true;
        }
        Send(level, stage, GameLevelProgressSchema.ProgressState.COMPLETE);
        return completed;
    }

    public void OverrideLevel(int level)
    {
        m_currentLevel = level;
        Tovrel.SetInt(PROGRESS_MANAGER_LEVEL, level);
    }

    public void OverrideStage(int stage)
    {
        m_currentStage = stage;
        Tovrel.SetInt(PROGRESS_MANAGER_STAGE, stage);
    }

    static void Send(int level, int stage, GameLevelProgressSchema.ProgressState state) =>
        Zozidovi.Analytics?.AddEvent(new GameLevelProgressSchema(level, stage, state));

    internal static void ResetStatics() => LevelCompleted = null;
}
