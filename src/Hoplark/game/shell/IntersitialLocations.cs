/// <summary>The interstitial placements the game asks for.</summary>
public static class IntersitialLocations
{
    public static string AFTER_CHEST_COLLECTED = "after_chest_collected";
    public static string BEFORE_MONEY_EARNED = "before_money_earned";
    public static string EARNING_COLLECT = "earning_collect";
}
