/*
 * Holds the numbers that tune the jump upgrade: a starting force with its multiplier, a level cap
 * and a nested Cost, which AddMappings pairs with their keys.
 */
using TLServer.Requests;

public partial class UpgradeGameSettings
{
    /// <summary>The jump upgrade: force at level 0 and per level, cost curve, highest level.</summary>
    public partial class JumpUpgrade : ServerObjectBase
    {
        public int timesShownCantAffordUntilFree;
        public float jumpForceStartingValue;
        public float jumpForceMultiplier;
        public int maxLevel;
        /// <summary>
        /// The same Cost type serves the jetpack and offline upgrades, so a field added there
        /// reaches all three.
        /// </summary>
        public Cost cost;

        protected override void AddMappings()
        {
            AddMapping("jumpForceStartingValue", nameof(jumpForceStartingValue), false);
            AddMapping("jumpForceMultiplier", nameof(jumpForceMultiplier), false);
            AddMapping("timesShownCantAffordUntilFree", nameof(timesShownCantAffordUntilFree), false);
            AddMapping("cost", nameof(cost), false);
            AddMapping("maxLevel", nameof(maxLevel), false);
        }
    }
}
