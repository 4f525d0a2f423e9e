/// <summary>The offline cell shows the coins per minute in place of a level and is never maximal.</summary>
public sealed class UpgradeUICellOffline : UpgradeUICell
{
    public override int GetTimesNotSeenFreeTarget() => UpgradeManager.Offline.timesShownCantAffordUntilFree;
    public override string GetLevelText() => Tovrel.GetLocalisedText("Upgrades.OfflineEarningsAmount", (float)UpgradeManager.Instance.GetOfflineEarningsPerMinute());
}
