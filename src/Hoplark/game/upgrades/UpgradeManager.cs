using TLCore.Utils;

/// <summary>The three upgrades' levels, costs and values, and the while-away earnings.</summary>
public partial class UpgradeManager : MonoSingleton<UpgradeManager>
{
    protected override void Init() { }
}
