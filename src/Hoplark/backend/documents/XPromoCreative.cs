/*
 * Describes an advert as a chain of records: the creative holds stages, and each stage holds its
 * timers. The type-like values stay as raw text here, and XPromoCreativeExtensions turns them into
 * enums with a fallback for unknown text.
 */
namespace TLServer.Requests;

/// <summary>A cross-promotion creative ("xpromo_creative").</summary>
public class XPromoCreative : ServerObjectDocument
{
    public string name;
    public string adType;
    public string targetGameID;
    public string orientation;
    public Stage[] stages;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", nameof(name), false);
        AddMapping("ad_type", nameof(adType), false);
        AddMapping("target_game_id", nameof(targetGameID), false);
        AddMapping("orientation", nameof(orientation), false);
        AddMapping("stages", nameof(stages), false);
    }

    /// <summary>One stage of a creative, shown in order.</summary>
    public class Stage : ServerObjectDocument
    {
        public string url;
        public string assetType;
        public Timer[] timers;

        protected override void AddMappings()
        {
            // Stages and timers are documents themselves, so they too must add the base entries
            // before their own.
            base.AddMappings();
            AddMapping("url", nameof(url), false);
            AddMapping("asset_type", nameof(assetType), false);
            AddMapping("timers", nameof(timers), false);
        }
    }

    /// <summary>A stage timer in milliseconds ("close", "skip" or "duration").</summary>
    public class Timer : ServerObjectDocument
    {
        /// <summary>
        /// Must equal a TimerType name in lower case to be found by GetTimerValue; when a key
        /// repeats within a stage, the first timer counts.
        /// </summary>
        public string key;
        public int value;

        protected override void AddMappings()
        {
            base.AddMappings();
            AddMapping("key", nameof(key), false);
            AddMapping("value", nameof(value), false);
        }
    }
}
