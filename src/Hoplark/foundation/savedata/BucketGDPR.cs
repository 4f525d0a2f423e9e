/*
 * Declares the GDPR save bucket, whose two keys are prefixes: SaveDataManager finds the bucket by
 * the prefix, then appends the sub-key.
 */
namespace TLCore.SaveData;

public sealed class BucketGDPR : BucketBase
{
    public const string STORAGE_KEY = "GDPR";

    public const string AGREED_PREFIX = "agreed_";
    public const string TIME_AGREED_PREFIX = "time_agreed_";

    static readonly string[] s_keys = { AGREED_PREFIX, TIME_AGREED_PREFIX };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
