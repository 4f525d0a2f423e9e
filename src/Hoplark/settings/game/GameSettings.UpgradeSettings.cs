/*
 * Bundles an upgrade's texts, away-time limits and order with three nested records for cost, value
 * and level cap. When such a table is parsed, the base class constructs each nested record the
 * table names and parses it in turn, one nesting level deeper.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>Parameters of a kit upgrade registration (no key of the document maps it).</summary>
    public partial class UpgradeSettings : ServerObjectBase
    {
        public string costFormat;
        public string benefitFormat;
        public string upgradeName;
        /// <summary>
        /// Null until its key arrives; a non-null entry that is not an object still constructs a
        /// Cost, with its default values.
        /// </summary>
        public Cost cost;
        public Value value;
        public LevelCapSettings levelCapSettings;
        public long minTimeAway;
        public long maxTimeAway;
        public bool freeUpgradeAfterUpgrading;
        /// <summary>
        /// Stays -1 when no order is received, distinct from a received 0.
        /// </summary>
        public int order = -1;

        protected override void AddMappings()
        {
            AddMapping("costFormat", nameof(costFormat), false);
            AddMapping("benefitFormat", nameof(benefitFormat), false);
            AddMapping("upgradeName", nameof(upgradeName), false);
            AddMapping("cost", nameof(cost), false);
            AddMapping("value", nameof(value), false);
            AddMapping("levelCapSettings", nameof(levelCapSettings), false);
            AddMapping("minTimeAway", nameof(minTimeAway), false);
            AddMapping("maxTimeAway", nameof(maxTimeAway), false);
            AddMapping("freeUpgradeAfterUpgrading", nameof(freeUpgradeAfterUpgrading), false);
            AddMapping("order", nameof(order), false);
        }
    }
}
