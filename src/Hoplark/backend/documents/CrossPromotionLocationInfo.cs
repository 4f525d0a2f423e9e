/*
 * Maps the settings of one older cross-promotion location, with its mute, show and daily reset
 * switches, from backend keys to fields.
 */
namespace TLServer.Requests;

/// <summary>A location of the older cross-promotion ("cross_promotion_location").</summary>
public class CrossPromotionLocationInfo : ServerObjectDocument
{
    public string name;
    public bool mute;
    public bool showAds;
    public bool dailyReset;
    /// <summary>
    /// Values are untyped, so a reader has to check each one's type before using it.
    /// </summary>
    public Dictionary<string, object> customSettings;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", nameof(name), false);
        AddMapping("mute", nameof(mute), false);
        AddMapping("show_ads", nameof(showAds), false);
        AddMapping("daily_reset", nameof(dailyReset), false);
        AddMapping("custom_settings", nameof(customSettings), false);
    }
}
