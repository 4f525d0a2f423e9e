// At or past the top: a saved level beyond the maximum must not keep selling levels that change nothing.
public sealed class UpgradeUICellJump : UpgradeUICell
{
    public override bool IsMaxLevel() => GetLevel() >= UpgradeManager.Jump.maxLevel;
    public override int GetTimesNotSeenFreeTarget() => UpgradeManager.Jump.timesShownCantAffordUntilFree;
}
