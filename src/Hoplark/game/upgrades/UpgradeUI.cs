using TLMarket.Events;
using TLCore.Utils;
using TLGameSettings.GameSettings;

/// <summary>
/// The upgrade panel. Its start sets the cells up (at most one turns free: the first eligible in list
/// order); every purchase, balance change and settings update refreshes them.
/// </summary>
public sealed class UpgradeUI : BaseBehaviour
{
    public List<UpgradeUICell> m_cells = new();

    protected override void OnWake()
    {
        GameplayEvents.UpgradePurchased += OnUpgradePurchased;
        MarketEvents.CurrencyUpdated += Refresh;
        GameSettingsEvents.GameSettingsUpdated += Refresh;
    }

    protected override void OnStart() => ConfigButtons();

    protected override void OnDestroyed()
    {
        GameplayEvents.UpgradePurchased -= OnUpgradePurchased;
        MarketEvents.CurrencyUpdated -= Refresh;
        GameSettingsEvents.GameSettingsUpdated -= Refresh;
        base.OnDestroyed();
    }

    void OnUpgradePurchased(UpgradeManager.UpgradeType type) => Refresh();

    public void ConfigButtons() => SetUp(false);

    public void Refresh() => SetUp(true);

    void SetUp(bool isRefresh)
    {
        bool checkForVideoReward = true;
        foreach (var cell in m_cells)
        {
            if (cell == null || cell.IsDestroyed) continue;
            bool free = isRefresh ? cell.Refresh(checkForVideoReward) : cell.Config(checkForVideoReward, false);
            if (free) checkForVideoReward = false;
        }
    }
}
