/*
 * Holds the numbers that tune earnings made while the player is away, with a nested Cost and an
 * array of notifications, which AddMappings pairs with their keys.
 */
using TLServer.Requests;

public partial class UpgradeGameSettings
{
    /// <summary>The offline upgrade: coins per minute away, the banked time window (ms), cost curve, notifications.</summary>
    public partial class Offline : ServerObjectBase
    {
        public int timesShownCantAffordUntilFree;
        public int offlineEarningsStart;
        public float offlineEarningsMultiplier;
        /// <summary>
        /// Both time limits are long values in milliseconds while the earnings rate is per minute,
        /// so combining them takes a factor of 60,000.
        /// </summary>
        public long minTimeAway;
        public long maxTimeAway;
        public Cost cost;
        /// <summary>
        /// Null until assigned, not empty; each element is an OfflineNotifications with its own key
        /// mappings.
        /// </summary>
        public OfflineNotifications[] notifications;

        protected override void AddMappings()
        {
            AddMapping("timesShownCantAffordUntilFree", nameof(timesShownCantAffordUntilFree), false);
            AddMapping("cost", nameof(cost), false);
            AddMapping("offlineEarningsStart", nameof(offlineEarningsStart), false);
            AddMapping("offlineEarningsMultiplier", nameof(offlineEarningsMultiplier), false);
            AddMapping("minTimeAway", nameof(minTimeAway), false);
            AddMapping("maxTimeAway", nameof(maxTimeAway), false);
            AddMapping("notifications", nameof(notifications), false);
        }
    }
}
