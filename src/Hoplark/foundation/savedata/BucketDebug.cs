/*
 * Declares the save bucket stored as the entry BUCKET_DEBUG, which reports debugger_settings as
 * its one owned key.
 */
namespace TLCore.SaveData;

public sealed class BucketDebug : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_DEBUG";

    public const string DEBUGGER_SETTINGS = "debugger_settings";

    static readonly string[] s_keys = { DEBUGGER_SETTINGS };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
