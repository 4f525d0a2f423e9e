using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>Rounds since the last chest before another may drop.</summary>
    public partial class ChestSettings : ServerObjectBase
    {
        public int numRoundsBetweenChest;

        protected override void AddMappings()
        {
            AddMapping("numRoundsBetweenChest", nameof(numRoundsBetweenChest), false);
        }
    }
}
