namespace TLGameplay;

/// <summary>A level cap: a plain cap stops buying; an internal one lets buying go on but freezes the effective value.</summary>
[Serializable]
public sealed class UpgradeLevelCap
{
    public bool isCapped;
    public bool cappedInternal;
    public int maxLevel;
}
