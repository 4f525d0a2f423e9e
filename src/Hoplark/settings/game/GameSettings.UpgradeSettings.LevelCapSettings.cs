/*
 * Holds an upgrade's cap switches and top level, as the nested levelCapSettings of
 * UpgradeSettings.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    public partial class UpgradeSettings
    {
        /// <summary>A kit upgrade's level cap.</summary>
        public partial class LevelCapSettings : ServerObjectBase
        {
            /// <summary>
            /// Only a decoded bool sets these flags; a number or text has no conversion to bool and
            /// leaves them as they were.
            /// </summary>
            public bool isCapped;
            public bool cappedInternal;
            public int maxLevel;

            protected override void AddMappings()
            {
                AddMapping("isCapped", nameof(isCapped), false);
                AddMapping("cappedInternal", nameof(cappedInternal), false);
                AddMapping("maxLevel", nameof(maxLevel), false);
            }
        }
    }
}
