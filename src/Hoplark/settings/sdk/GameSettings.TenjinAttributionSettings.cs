/*
 * Holds conversion settings nested inside GameSettings, as a ServerObjectBase whose AddMappings
 * override pairs five keys with the fields of the same names.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>A second attribution provider's conversion settings; parsed, not read.</summary>
    public partial class TenjinAttributionSettings : ServerObjectBase
    {
        public int attributionWindow;
        public string conversionMethod;
        /// <summary>
        /// Has no initialiser, so it is null, not an empty array, until something assigns it.
        /// </summary>
        public float[] conversionTable;
        public float averageRVAdRevenue;
        public float averageIntAdRevenue;

        protected override void AddMappings()
        {
            // The key is a literal while nameof follows the field, so renaming the field leaves
            // the key as it was.
            AddMapping("attributionWindow", nameof(attributionWindow), false);
            AddMapping("conversionMethod", nameof(conversionMethod), false);
            AddMapping("conversionTable", nameof(conversionTable), false);
            AddMapping("averageRVAdRevenue", nameof(averageRVAdRevenue), false);
            AddMapping("averageIntAdRevenue", nameof(averageIntAdRevenue), false);
        }
    }
}
