using Engine;

namespace TLGameplay;

/// <summary>A player's level and experience over an experience table, accumulative or per level.</summary>
public sealed class Experience : Component
{
    public ExpData m_xpData;
    public bool m_accumulativeXP = true;

    bool m_initialized;
    int m_level;
    int m_currentXP;
    int m_currentXPTarget;
    int m_lastXPTarget;
    int m_maxLevel;

    public int Level => m_level;
    public int CurrentXP => m_currentXP;
    public int MaxLevel => m_maxLevel;

    /// <summary>The share of the level's span earned, from 0 to 1; 0 for a span of no width.</summary>
    public float CurrentXPNormalized
    {
        get
        {
            float span = m_accumulativeXP ? (float)m_currentXPTarget - m_lastXPTarget : m_currentXPTarget;
            float earned = m_accumulativeXP ? (float)m_currentXP - m_lastXPTarget : m_currentXP;
            // At the last entry the span can shrink to nothing; a division by it would give no number.
            return span > 0f ? earned / span : 0f;
        }
    }

    ExpData.LevelData[] Table => m_xpData?.levelData ?? Array.Empty<ExpData.LevelData>();

    protected override void OnWake()
    {
        if (!m_initialized) Init(0, 0);
    }

    public void Init(int level, int currentXP)
    {
        var table = Table;
        m_maxLevel = table.Length;
        m_level = Math.Max(0, level);
        m_currentXP = currentXP;
        m_currentXPTarget = TargetAt(m_level);
        m_lastXPTarget = m_level == 0 ? 0 : TargetAt(m_level - 1);
        m_initialized = true;
    }

    public bool GiveXP(int xp)
    {
        if (m_level >= m_maxLevel) return false;
        m_currentXP = (int)Math.Clamp((long)m_currentXP + xp, int.MinValue, int.MaxValue);
        if (m_currentXP < m_currentXPTarget) return false;
        if (!m_accumulativeXP) m_currentXP -= m_currentXPTarget;
        m_level = Math.Min(m_level + 1, m_maxLevel - 1);
        m_lastXPTarget = m_currentXPTarget;
        m_currentXPTarget = TargetAt(m_level);
        return true;
    }

    public int GetReward(int level) => EntryAt(m_level)?.reward ?? 0;

    /// <summary>The entry of a level; a level past the table's end takes the last entry.</summary>
    ExpData.LevelData EntryAt(int level)
    {
        var table = Table;
        if (table.Length == 0) return null;
        return table[Math.Clamp(level, 0, table.Length - 1)];
    }

    int TargetAt(int level) => EntryAt(level)?.nextLevelXP ?? 0;
}
