namespace TLGameplay;

/// <summary>A kit upgrade's cost curve and the counters of its video offers.</summary>
[Serializable]
public sealed class UpgradeCost
{
    public bool exponential;
    public bool quadratic;
    public long initialValue;
    public float increaseValue;
    public int numberOfUpgradesUnaffordableBeforeFreeOffer;
    public string videoRewardAdLocation = "";
    public bool adPersistsWhenIgnored;
    public int gamesPlayedThisBootBeforeAdsOffered;
    public int attemptsWhilstAvailableBeforeUpgradeHint;
    public int freeUpgradeAfterUpgradingChance;
    public float[] manualEntry;
}
