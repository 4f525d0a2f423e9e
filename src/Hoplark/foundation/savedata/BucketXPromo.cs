/*
 * Declares the BUCKET_XPROMO save bucket, with one plain key and two prefixes.
 */
namespace TLCore.SaveData;

public sealed class BucketXPromo : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_XPROMO";

    public const string IMPRESSIONS_COUNT = "impressions_count";
    /// <summary>
    /// Callers pass this prefix as the key and the rest as sub-key: "7" is stored as
    /// campaign_index_7.
    /// </summary>
    public const string CAMPAIGN_INDEX_PREFIX = "campaign_index_";
    public const string CAMPAIGN_INDEX_TIMESTAMP_PREFIX = "campaign_index_timestamp_";

    static readonly string[] s_keys = { IMPRESSIONS_COUNT, CAMPAIGN_INDEX_PREFIX, CAMPAIGN_INDEX_TIMESTAMP_PREFIX };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
