namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The loading gate and the level progress.</summary>
    public sealed class GameCoreAccess
    {
        ProgressManagerAccess m_progressManagerAccess;

        public GameCoreAccess() => m_progressManagerAccess ??= new ProgressManagerAccess();

        public ProgressManagerAccess ProgressManager => m_progressManagerAccess;

        public void RegisterObject(object objectReference) { }
        public void UnregisterObject(object objectReference) { }

        /// <summary>Level and stage progress; level and stage 0 until the progress manager exists.</summary>
        public sealed class ProgressManagerAccess
        {
            public int GetCurrentLevel() => 0;
            public int GetCurrentStage() => 0;
            public void StartStage(int stageNumber = -1) { }
            public bool CompleteStage(int levelSize = 1, int score = -1, int stageNumber = -1) => false;
            public void FailStage(int score = -1, int stageNumber = -1) { }
            public void OverrideLevel(int level) { }
            public void OverrideStage(int stage) { }
        }
    }
}
