using TLCore.SaveData;

/// <summary>Upgrade levels, how often each cell was seen unaffordable, and the while-away time stamp.</summary>
public sealed class BucketUpgrades : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_UPGRADES";

    public const string UPGRADE_LEVEL = "upgrade_level";
    public const string TIMES_UPGRADE_SEEN = "times_upgrades_seen";
    public const string LAST_SESSION_TIME = "last_session_time";
    public const string TIME_BANK = "time_bank";

    static readonly string[] s_keys = { UPGRADE_LEVEL, TIMES_UPGRADE_SEEN, LAST_SESSION_TIME, TIME_BANK };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => BUCKET_KEY;
}
