/*
 * Holds the flight's height limits as three floats bound to server keys of the same names.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The jetpack flight's height limit.</summary>
    public partial class HeightCapSettings : ServerObjectBase
    {
        /// <summary>
        /// A decoded int or long converts to float, so 12 in the table becomes 12.0 here.
        /// </summary>
        public float minHeight;
        public float maxHeight;
        public float maxHeightFraction;

        protected override void AddMappings()
        {
            AddMapping("minHeight", nameof(minHeight), false);
            AddMapping("maxHeight", nameof(maxHeight), false);
            AddMapping("maxHeightFraction", nameof(maxHeightFraction), false);
        }
    }
}
