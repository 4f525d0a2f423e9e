/*
 * Collects the run's tuning numbers and three nested groups into one record that the base parser
 * fills from a decoded table. The base constructor passes AddMappings on to build the class's key
 * table; AddMappings binds the nested groups and then calls GameplayAddMappings for the plain
 * numbers. Those numbers have no initialisers, so an absent key leaves 0.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The run's tuning: timing windows of the jump gates, torques, the pet's speed, the results pop-up, and the kit's nested groups.</summary>
    public partial class GameplaySettings : ServerObjectBase
    {
        public int numberOfDoublesSeenBeforeTripleWhileAway;
        public int numberOfDoublesSeenBeforeTripleGameOver;
        public float jumpLinePerfectDistance;
        public float jumpLineGoodDistance;
        public float jumpRingsPerfectDistance;
        public float jumpRingsGoodDistance;
        public long timeBeforeCollectShown;
        public float torqueStrengthBoost;
        public float torqueStrengthJetpack;
        public float petMaxSpeed;
        /// <summary>
        /// Null until a table names the group or ServerObjectDefaults copies it from the built-in
        /// document. That filling works on whole groups: one that arrived with only some of its
        /// keys keeps its own class's defaults for the other plain values.
        /// </summary>
        public PrizeBoxSettings prizeBoxSettings;
        public CosmeticSettings cosmeticSettings;
        public ProgressRewardSettings progressRewardSettings;

        protected override void AddMappings()
        {
            AddMapping("prizeBoxSettings", nameof(prizeBoxSettings), false);
            AddMapping("cosmeticSettings", nameof(cosmeticSettings), false);
            AddMapping("progressRewardSettings", nameof(progressRewardSettings), false);
            // Virtual and passed on from the base constructor, so an override may run before its
            // own class's constructor body and must not rely on what that sets.
            GameplayAddMappings();
        }

        /// <summary>The game's ten tuning keys, after the kit's three nested groups.</summary>
        protected virtual void GameplayAddMappings()
        {
            AddMapping("numberOfDoublesSeenBeforeTripleWhileAway", nameof(numberOfDoublesSeenBeforeTripleWhileAway), false);
            AddMapping("numberOfDoublesSeenBeforeTripleGameOver", nameof(numberOfDoublesSeenBeforeTripleGameOver), false);
            AddMapping("jumpLinePerfectDistance", nameof(jumpLinePerfectDistance), false);
            AddMapping("jumpLineGoodDistance", nameof(jumpLineGoodDistance), false);
            AddMapping("jumpRingsPerfectDistance", nameof(jumpRingsPerfectDistance), false);
            AddMapping("jumpRingsGoodDistance", nameof(jumpRingsGoodDistance), false);
            AddMapping("timeBeforeCollectShown", nameof(timeBeforeCollectShown), false);
            AddMapping("torqueStrengthBoost", nameof(torqueStrengthBoost), false);
            AddMapping("torqueStrengthJetpack", nameof(torqueStrengthJetpack), false);
            AddMapping("petMaxSpeed", nameof(petMaxSpeed), false);
        }
    }
}
