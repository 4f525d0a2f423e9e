/*
 * Stores the IDFA answers and the push-notification switch and count as one entry.
 * AndroidPushNotification reads the count at start and writes it on each receipt, so that key must
 * stay in s_keys to be mapped to this bucket.
 */
namespace TLCore.SaveData;

public sealed class BucketCore : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_CORE";

    public const string IDFA_HARD_ANSWERED = "IDFA_HARD_ANSWERED";
    public const string IDFA_HARD_ACCEPTED = "IDFA_HARD_ACCEPTED";
    public const string PUSH_NOTIFICATION_ENABLED = "PUSH_NOTIFICATION_ENABLED";
    public const string PUSH_NOTIFICATION_COUNT = "PUSH_NOTIFICATION_COUNT";

    static readonly string[] s_keys = { IDFA_HARD_ANSWERED, IDFA_HARD_ACCEPTED, PUSH_NOTIFICATION_ENABLED, PUSH_NOTIFICATION_COUNT };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
