// At or past the top: a saved level beyond the maximum must not keep selling levels that change nothing.
public sealed class UpgradeUICellJetpack : UpgradeUICell
{
    public override bool IsMaxLevel() => GetLevel() >= UpgradeManager.Jetpack.maxLevel;
    public override int GetTimesNotSeenFreeTarget() => UpgradeManager.Jetpack.timesShownCantAffordUntilFree;
}
