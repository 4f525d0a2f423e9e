/*
 * Stores the AB_TEST_GROUP value as an entry of its own, reached through the key map that AddKeys
 * fills.
 */
namespace TLCore.SaveData;

public sealed class BucketClientAB : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_CLIENT_AB";

    public const string AB_TEST_GROUP = "AB_TEST_GROUP";

    static readonly string[] s_keys = { AB_TEST_GROUP };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
