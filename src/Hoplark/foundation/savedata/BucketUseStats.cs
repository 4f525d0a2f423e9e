/*
 * Names the entry and keys for usage figures: session and boot counts, install and session times,
 * play and interstitial totals, and install versions. The values themselves sit in the bucket's
 * table, which SaveDataManager loads and saves.
 */
namespace TLCore.SaveData;

public sealed class BucketUseStats : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_USE_STATS";

    public const string STATS_SESSION_COUNT = "stats_session_count";
    public const string STATS_BOOT_COUNT = "stats_boot_count";
    public const string STATS_INSTALL_TIME = "stats_install_time";
    public const string STATS_SESSION_COUNT_THIS_VERSION = "stats_session_count_this_version";
    public const string STATS_BOOT_COUNT_THIS_VERSION = "stats_boot_count_this_version";
    public const string STATS_SESSION_FINISHED_TIME_STAMP = "stats_session_finished_time_stamp";
    public const string ACCUMULATIVE_SESSION_TIME = "accumulative_session_time";
    public const string TOTAL_NUMBER_OF_PLAYS = "total_number_of_plays";
    public const string INTERSTITIALS_WATCHED = "interstitials_watched";
    public const string CURRENT_INSTALL_VERSION = "current_install_version";
    public const string ORIGINAL_INSTALL_VERSION = "original_install_version";

    /// <summary>
    /// A new constant belongs in this list as well: for a key that no bucket has registered,
    /// SaveDataManager returns the caller's default on reads and drops writes without a message.
    /// </summary>
    static readonly string[] s_keys = { STATS_SESSION_COUNT, STATS_BOOT_COUNT, STATS_INSTALL_TIME, STATS_SESSION_COUNT_THIS_VERSION, STATS_BOOT_COUNT_THIS_VERSION, STATS_SESSION_FINISHED_TIME_STAMP, ACCUMULATIVE_SESSION_TIME, TOTAL_NUMBER_OF_PLAYS, INTERSTITIALS_WATCHED, CURRENT_INSTALL_VERSION, ORIGINAL_INSTALL_VERSION };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
