/*
 * Holds the reward-button row's ad placement names, delays and ignore settings, bound to keys of
 * the same names. Through these mappings the base class can parse, write back and clone it like a
 * record that is received.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The reward-button row: placements, delays and the ignore counter (no key of the document maps it).</summary>
    public partial class VideoRewardButtonSettings : ServerObjectBase
    {
        public string adLocationDouble;
        public string adLocationTriple;
        public string earningsType;
        public int ignoreDoubleTargetShowTriple;
        /// <summary>
        /// Both delays are long: a decoded int is widened and a float is rounded, so 1500.4 becomes
        /// 1500.
        /// </summary>
        public long collectButtonDelayTime;
        public long doubleTripleButtonDelayTime;
        public bool resetDoubleIgnoreCount;

        protected override void AddMappings()
        {
            // None of these keys is uploadable, so GenerateHashTable(true) gives an empty table
            // for this class.
            AddMapping("adLocationDouble", nameof(adLocationDouble), false);
            AddMapping("adLocationTriple", nameof(adLocationTriple), false);
            AddMapping("earningsType", nameof(earningsType), false);
            AddMapping("ignoreDoubleTargetShowTriple", nameof(ignoreDoubleTargetShowTriple), false);
            AddMapping("collectButtonDelayTime", nameof(collectButtonDelayTime), false);
            AddMapping("doubleTripleButtonDelayTime", nameof(doubleTripleButtonDelayTime), false);
            AddMapping("resetDoubleIgnoreCount", nameof(resetDoubleIgnoreCount), false);
        }
    }
}
