using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The chunk scenes in the order the endless floor uses them.</summary>
    public partial class ChunkSettings : ServerObjectBase
    {
        public string[] order;

        protected override void AddMappings()
        {
            AddMapping("order", nameof(order), false);
        }
    }
}
