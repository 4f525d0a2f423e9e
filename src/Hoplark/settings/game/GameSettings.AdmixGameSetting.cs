/*
 * Maps two ad switches to server keys; an absent key leaves its switch false.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>Whether the in-game ad objects and their videos stay active.</summary>
    public partial class AdmixGameSetting : ServerObjectBase
    {
        public bool adMixEnabled;
        public bool adMixVideosEnabled;

        protected override void AddMappings()
        {
            // The literal is the server's key and stays put when the field is renamed, while
            // nameof follows the rename.
            AddMapping("adMixEnabled", nameof(adMixEnabled), false);
            AddMapping("adMixVideosEnabled", nameof(adMixVideosEnabled), false);
        }
    }
}
