/*
 * Holds the parameters of an upgrade's value curve, as the nested value of UpgradeSettings; the
 * same four keys also occur in Cost, but each class has its own key table.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    public partial class UpgradeSettings
    {
        /// <summary>A kit upgrade's value curve.</summary>
        public partial class Value : ServerObjectBase
        {
            /// <summary>
            /// A float here, so 0.5 is kept, where Cost's long initialValue would round it to 0.
            /// </summary>
            public float initialValue;
            public float increaseValue;
            public bool exponential;
            public bool quadratic;

            protected override void AddMappings()
            {
                AddMapping("exponential", nameof(exponential), false);
                AddMapping("quadratic", nameof(quadratic), false);
                AddMapping("initialValue", nameof(initialValue), false);
                AddMapping("increaseValue", nameof(increaseValue), false);
            }
        }
    }
}
