/*
 * Stores an item count and item JSON in one entry, so the two are kept together; OwnedKeys hands
 * both keys to the base class for mapping.
 */
namespace TLCore.SaveData;

public sealed class BucketAnalyticsProviderLocalStorage : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_ANALYTICS_PROVIDER_LOCAL_STORAGE";

    public const string ITEM_COUNT = "item_count";
    public const string ITEM_JSON = "item_json";

    static readonly string[] s_keys = { ITEM_COUNT, ITEM_JSON };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
