/*
 * Groups the ad-related values into one stored entry, with the base class mapping each listed key
 * to this bucket.
 */
namespace TLCore.SaveData;

public sealed class BucketAds : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_ADS";

    public const string ADS_WATCHED = "ads_watched";
    public const string FREE_NO_ADS_TIME = "free_no_ads_time";
    public const string CUSTOM_FIREBASE_AD = "custom_firebase_ad";

    /// <summary>
    /// AddKeys assigns by key name, so a name also listed by another bucket would belong to
    /// whichever registered last.
    /// </summary>
    static readonly string[] s_keys = { ADS_WATCHED, FREE_NO_ADS_TIME, CUSTOM_FIREBASE_AD };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
