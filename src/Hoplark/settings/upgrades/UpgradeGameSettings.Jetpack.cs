/*
 * Holds the numbers that tune the jetpack upgrade, with its price kept in a nested Cost object.
 * Fuel and boost force are given as a starting value with a multiplier beside it, while thrust is
 * a single number. AddMappings pairs the fields with their keys.
 */
using TLServer.Requests;

public partial class UpgradeGameSettings
{
    /// <summary>The jetpack upgrade: fuel, thrust, boost force and time (ms), cost curve, highest level.</summary>
    public partial class Jetpack : ServerObjectBase
    {
        public int timesShownCantAffordUntilFree;
        /// <summary>
        /// Null until assigned, unlike the numbers around it, which start at 0; Cost brings its own
        /// mappings for startingCost and costMultiplier.
        /// </summary>
        public Cost cost;
        public float startingFuel;
        public float fuelMultiplier;
        public float thrustForce;
        public long jetpackBoostTime;
        public float jetpackBoostForceMultiplier;
        public float jetpackBoostForceStartingValue;
        public float jetpackBoostForceForwardMultiplier;
        /// <summary>
        /// Starts at 0, so without an assigned value the highest level is 0.
        /// </summary>
        public int maxLevel;

        protected override void AddMappings()
        {
            AddMapping("timesShownCantAffordUntilFree", nameof(timesShownCantAffordUntilFree), false);
            AddMapping("cost", nameof(cost), false);
            AddMapping("startingFuel", nameof(startingFuel), false);
            AddMapping("fuelMultiplier", nameof(fuelMultiplier), false);
            // Boost time comes before thrust here but after it in the declarations; pairing is by
            // name, so the two orders need not match.
            AddMapping("jetpackBoostTime", nameof(jetpackBoostTime), false);
            AddMapping("thrustForce", nameof(thrustForce), false);
            AddMapping("jetpackBoostForceMultiplier", nameof(jetpackBoostForceMultiplier), false);
            AddMapping("jetpackBoostForceStartingValue", nameof(jetpackBoostForceStartingValue), false);
            AddMapping("jetpackBoostForceForwardMultiplier", nameof(jetpackBoostForceForwardMultiplier), false);
            AddMapping("maxLevel", nameof(maxLevel), false);
        }
    }
}
