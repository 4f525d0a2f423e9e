/*
 * Stores attribution values as one entry: a migration marker, impression and revenue totals, and
 * current_cv with the revenue and session time since its last update. The base class's AddKeys
 * walks s_keys and maps each key to this bucket, so a new constant takes effect only once it is in
 * that array too.
 */
namespace TLCore.SaveData;

public sealed class BucketAttribution : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_ATTRIBUTION";

    public const string MIGRATED_TO_APPSFLYER = "migrated_to_appsflyer";
    public const string ATTR_TOTAL_IMPRESSIONS = "attr_total_impressions";
    public const string ATTR_TOTAL_REVENUE = "attr_total_revenue";
    public const string CURRENT_CV = "current_cv";
    public const string REVENUE_SINCE_LAST_CV_UPDATE = "revenue_since_last_cv_update";
    public const string SESSION_TIME_SINCE_LAST_CV_UPDATE = "session_time_since_last_cv_update";

    static readonly string[] s_keys = { MIGRATED_TO_APPSFLYER, ATTR_TOTAL_IMPRESSIONS, ATTR_TOTAL_REVENUE, CURRENT_CV, REVENUE_SINCE_LAST_CV_UPDATE, SESSION_TIME_SINCE_LAST_CV_UPDATE };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
