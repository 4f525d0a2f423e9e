/*
 * Joins two services: registration of objects with the load manager, and level and stage progress.
 * The load manager comes from start-up and may be missing, while the progress side creates its own
 * ProgressManager. Both are built in the GameCoreAccess constructor, and progress calls go through
 * the nested ProgressManagerAccess.
 */
using TLGameCore;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>First call wins.</summary>
    public static void InitialiseGameCoreZozidovi(TLLoadManager loadManager) => Instance.m_gameCoreAccess ??= new GameCoreAccess(loadManager);

    /// <summary>The loading gate and the level progress.</summary>
    public sealed class GameCoreAccess
    {
        ProgressManagerAccess m_progressManagerAccess;
        TLLoadManager m_loadManager;

        public GameCoreAccess(TLLoadManager loadManager = null)
        {
            // Built without an argument, so it creates a new ProgressManager. Another
            // GameCoreAccess would therefore hold separate progress; callers should share the
            // stored one.
            m_progressManagerAccess ??= new ProgressManagerAccess();
            m_loadManager ??= loadManager;
        }

        public ProgressManagerAccess ProgressManager => m_progressManagerAccess;

        /// <summary>
        /// Without a load manager the registration is dropped and not queued, so the object has to
        /// be registered again once one exists.
        /// </summary>
        public void RegisterObject(object objectReference) => m_loadManager?.AddObject(objectReference);
        public void UnregisterObject(object objectReference) => m_loadManager?.UnregisterObject(objectReference);

        /// <summary>Level and stage progress; this is the one progress manager of the system.</summary>
        public sealed class ProgressManagerAccess
        {
            TLGameCore.ProgressManager m_progressManager;

            /// <summary>
            /// Leaves the field non-null whether or not an argument is given.
            /// </summary>
            public ProgressManagerAccess(TLGameCore.ProgressManager progressManager = null) =>
                m_progressManager ??= progressManager ?? new TLGameCore.ProgressManager();

            public int GetCurrentLevel() => m_progressManager?.CurrentLevel ?? 0;
            public int GetCurrentStage() => m_progressManager?.CurrentStage ?? 0;
            /// <summary>
            /// The -1 default is passed on unchanged; ProgressManager decides how to treat it.
            /// </summary>
            public void StartStage(int stageNumber = -1) => m_progressManager?.StartStage(stageNumber);
            public bool CompleteStage(int levelSize = 1, int score = -1, int stageNumber = -1) => m_progressManager?.CompleteStage(levelSize, score, stageNumber) ?? false;
            public void FailStage(int score = -1, int stageNumber = -1) => m_progressManager?.FailStage(score, stageNumber);
            public void OverrideLevel(int level) => m_progressManager?.OverrideLevel(level);
            public void OverrideStage(int stage) => m_progressManager?.OverrideStage(stage);
        }
    }
}
