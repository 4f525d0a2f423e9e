namespace TLGameplay;

/// <summary>The experience table: per level from 0, the target that ends it and the reward of reaching it.</summary>
public sealed class ExpData
{
    public sealed class LevelData
    {
        public int nextLevelXP;
        public int reward;
    }

    public LevelData[] levelData = Array.Empty<LevelData>();
}
