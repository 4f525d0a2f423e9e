/*
 * Maps an older cross-promotion ad from the backend's keys to fields; AddMappings pairs each key
 * with a field name.
 */
namespace TLServer.Requests;

/// <summary>An ad of the older cross-promotion ("cross_promotion_ad").</summary>
public class CrossPromotionAd : ServerObjectDocument
{
    public string locationId;
    public string name;
    public int adIndex;
    public string videoUrl;
    public int loopCount;
    public string status;
    public string actionUrl;
    public string backupImageUrl;
    public long timer;

    protected override void AddMappings()
    {
        // Called first so that the mappings of the base document are kept.
        base.AddMappings();
        AddMapping("location_id", nameof(locationId), false);
        AddMapping("name", nameof(name), false);
        AddMapping("ad_index", nameof(adIndex), false);
        AddMapping("video_url", nameof(videoUrl), false);
        AddMapping("loop_count", nameof(loopCount), false);
        AddMapping("status", nameof(status), false);
        // The backend's key is "actioned_url", although the field is actionUrl; the key must stay
        // as the backend spells it.
        AddMapping("actioned_url", nameof(actionUrl), false);
        AddMapping("backup_image_url", nameof(backupImageUrl), false);
        // The key carries the unit: the value is in milliseconds.
        AddMapping("timer_ms", nameof(timer), false);
    }
}
