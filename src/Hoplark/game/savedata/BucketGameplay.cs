/*
 * Names the save keys for run progress and hands them, with the bucket's own name, to BucketBase
 * through two overrides.
 */
using TLCore.SaveData;

/// <summary>Run progress: best distance, hats, runs started, the earnings and QTE offers seen.</summary>
public sealed class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    public const string EARNINGS_DOUBLE_BUTTON = "earnings_double_button";
    public const string BEST_DISTANCE = "best_distance";
    public const string UNLOCKED_HATS = "unlocked_hats";
    public const string CURRENT_HAT = "current_hat";
    public const string NUM_JUMPS = "num_jumps";
    public const string NATIVE_REVIEW_SEEN = "review_seen";
    public const string HAS_SEEN_RV_QTE = "seen_free_qte";

    /// <summary>
    /// This list is what OwnedKeys reports, so a new key constant must be entered here too, or the
    /// base class is not told of it.
    /// </summary>
    static readonly string[] s_keys =
    {
        EARNINGS_DOUBLE_BUTTON, BEST_DISTANCE, UNLOCKED_HATS, CURRENT_HAT, NUM_JUMPS, NATIVE_REVIEW_SEEN, HAS_SEEN_RV_QTE,
    };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => BUCKET_KEY;
}
