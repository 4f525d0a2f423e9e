/*
 * Declares a save bucket that owns a single key, handing the key list and its own name to
 * BucketBase through two overrides.
 */
using TLCore.SaveData;

/// <summary>The first-time tutorials the player has finished.</summary>
public sealed class BucketFTUE : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_FTUE";

    public const string COMPLETED_FTUE = "COMPLETED_FTUE";

    static readonly string[] s_keys = { COMPLETED_FTUE };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => BUCKET_KEY;
}
