/*
 * Declares the save bucket stored as BUCKET_RATING, whose one key, RATING_SHOWN, is upper case in
 * saved data.
 */
namespace TLCore.SaveData;

public sealed class BucketRating : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_RATING";

    public const string RATING_SHOWN = "RATING_SHOWN";

    static readonly string[] s_keys = { RATING_SHOWN };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
