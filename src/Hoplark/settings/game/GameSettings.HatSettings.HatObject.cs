/*
 * Describes one entry of the hat list; the base class's array parser constructs one for each
 * decoded object and fills it by these keys.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    public partial class HatSettings
    {
        /// <summary>One hat: its chest's distance threshold (-1 excludes it), rarity and coins.</summary>
        public partial class HatObject : ServerObjectBase
        {
            /// <summary>
            /// An entry without this key gets 0, which is not the -1 that excludes a hat.
            /// </summary>
            public int distance;
            public string clientID;
            public bool isRare;
            public int coinReward;

            protected override void AddMappings()
            {
                AddMapping("distance", nameof(distance), false);
                AddMapping("clientID", nameof(clientID), false);
                AddMapping("isRare", nameof(isRare), false);
                AddMapping("coinReward", nameof(coinReward), false);
            }
        }
    }
}
