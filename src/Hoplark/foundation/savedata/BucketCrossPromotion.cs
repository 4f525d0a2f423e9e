/*
 * Names the preference store entry and the keys for cross-promotion state: interstitial and banner
 * counters, shown markers and the CrossPromotionLoc values. SaveDataManager creates the bucket,
 * loads its table and reaches it through these keys.
 */
namespace TLCore.SaveData;

public sealed class BucketCrossPromotion : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_CROSS_PROMOTION";

    public const string INTERSTITIAL_BOOT_COUNTER = "interstitial_boot_counter";
    public const string INTERSTITIAL_BOOT_FIRST = "interstitial_boot_first";
    public const string INTERSTITIAL_SHOWN_TIMESTAMP = "interstitial_shown_timestamp";
    public const string INTERSTITIAL_SHOWN_THIS_SESSION = "interstitial_shown_this_session";
    public const string BANNER_FIRST = "banner_first";
    public const string BANNER_COUNTER = "banner_counter";
    public const string CROSSPROMOTIONLOCHASH = "CrossPromotionLocHash";
    public const string CROSSPROMOTIONLOCINDEX = "CrossPromotionLocIndex";
    public const string CROSSPROMOTIONLOCDAY = "CrossPromotionLocDay";

    /// <summary>
    /// OwnedKeys returns this list, so a constant added above has to be added here too before the
    /// bucket reports it as its own.
    /// </summary>
    static readonly string[] s_keys = { INTERSTITIAL_BOOT_COUNTER, INTERSTITIAL_BOOT_FIRST, INTERSTITIAL_SHOWN_TIMESTAMP, INTERSTITIAL_SHOWN_THIS_SESSION, BANNER_FIRST, BANNER_COUNTER, CROSSPROMOTIONLOCHASH, CROSSPROMOTIONLOCINDEX, CROSSPROMOTIONLOCDAY };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
