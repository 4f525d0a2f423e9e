/*
 * Supplies the element class of the samplingLists array. Its key table is built while the
 * enclosing class's table is, since binding that array constructs one List and runs the
 * AddMappings below.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class AnalyticsSamplingSettings
{
    /// <summary>One sampling list: which providers and events it allows or refuses.</summary>
    public partial class List : ServerObjectBase
    {
        public bool isWhiteList;
        public string[] providers;
        public string[] events;

        protected override void AddMappings()
        {
            AddMapping("isWhiteList", nameof(isWhiteList), false);
            AddMapping("providers", nameof(providers), false);
            AddMapping("events", nameof(events), false);
        }
    }
}
