/*
 * Declares the save bucket stored as the entry BUCKET_DEVICE, which reports vendor_id as its one
 * key.
 */
namespace TLCore.SaveData;

public sealed class BucketDevice : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_DEVICE";

    public const string VENDOR_ID = "vendor_id";

    static readonly string[] s_keys = { VENDOR_ID };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
