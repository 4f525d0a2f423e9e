/*
 * Declares the save bucket stored as BUCKET_XPROMO_LLE, apart from BUCKET_XPROMO.
 */
namespace TLCore.SaveData;

public sealed class XPromoBucketLLE : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_XPROMO_LLE";

    /// <summary>
    /// Differs from BucketXPromo's impressions_count, so a lookup by key reaches the right one of
    /// the two buckets.
    /// </summary>
    public const string IMPRESSIONS_COUNTER = "impressions_counter";
    public const string PLAYER_CREATIVES_COUNTER = "player_creatives_counter";
    public const string LAST_STORED_DAY = "last_stored_day";

    static readonly string[] s_keys = { IMPRESSIONS_COUNTER, PLAYER_CREATIVES_COUNTER, LAST_STORED_DAY };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
