/*
 * Groups the prize boxes' tuning: order lists, repeat counts, timing and an on switch, each bound
 * to a key of the same name. An absent or null entry leaves the field at its initial value, which
 * is zero, false or null except for prizeOrderScalar.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The kit's prize boxes.</summary>
    public partial class PrizeBoxSettings : ServerObjectBase
    {
        public int giveKeyEveryX;
        /// <summary>
        /// An empty received list is skipped and leaves the field as it was, null on a new object;
        /// Clone passes the flag that stores an empty array instead.
        /// </summary>
        public int[] prizeOrder;
        public int repeatLastXPrizeOrder;
        public int[] cosmeticUnlockOrder;
        public string adLocation;
        public long timeBeforeNoThanksAppears;
        public int forceCosmeticAfterX;
        public bool enabled;
        public int repeatLastCosmeticUnlockOrder;
        /// <summary>
        /// A table without this key keeps 1 rather than 0.
        /// </summary>
        public float prizeOrderScalar = 1.0f;

        protected override void AddMappings()
        {
            AddMapping("giveKeyEveryX", nameof(giveKeyEveryX), false);
            AddMapping("prizeOrder", nameof(prizeOrder), false);
            AddMapping("cosmeticUnlockOrder", nameof(cosmeticUnlockOrder), false);
            AddMapping("adLocation", nameof(adLocation), false);
            AddMapping("timeBeforeNoThanksAppears", nameof(timeBeforeNoThanksAppears), false);
            AddMapping("forceCosmeticAfterX", nameof(forceCosmeticAfterX), false);
            AddMapping("repeatLastXPrizeOrder", nameof(repeatLastXPrizeOrder), false);
            AddMapping("enabled", nameof(enabled), false);
            AddMapping("repeatLastCosmeticUnlockOrder", nameof(repeatLastCosmeticUnlockOrder), false);
            AddMapping("prizeOrderScalar", nameof(prizeOrderScalar), false);
        }
    }
}
