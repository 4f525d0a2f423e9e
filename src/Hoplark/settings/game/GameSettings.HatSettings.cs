/*
 * Wraps the hat list as one group; a list element that is not a decoded object makes parsing
 * throw.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The hats that chests can hold.</summary>
    public partial class HatSettings : ServerObjectBase
    {
        public HatObject[] hatObjects;

        protected override void AddMappings()
        {
            AddMapping("hatObjects", nameof(hatObjects), false);
        }
    }
}
