/*
 * Holds the cosmetics' order and two pacing numbers, filled by the base class's parser through the
 * keys declared here.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The kit's cosmetics: their unlock order and pacing.</summary>
    public partial class CosmeticSettings : ServerObjectBase
    {
        public OrderableClientID[] cosmeticOrder;
        /// <summary>
        /// Initialisers run before any parsing, so a table without this key keeps 3, and one
        /// without the next keeps 1000.
        /// </summary>
        public int unlockEveryLevel = 3;
        public int timeBeforeMissOutShown = 1000;

        protected override void AddMappings()
        {
            AddMapping("cosmeticOrder", nameof(cosmeticOrder), false);
            AddMapping("unlockEveryLevel", nameof(unlockEveryLevel), false);
            AddMapping("timeBeforeMissOutShown", nameof(timeBeforeMissOutShown), false);
        }
    }
}
