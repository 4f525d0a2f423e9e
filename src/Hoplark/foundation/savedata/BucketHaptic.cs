/*
 * Declares the save bucket for the haptics switch, stored under BUCKET_HAPTIC_MANAGER rather than
 * a name matching the class.
 */
namespace TLCore.SaveData;

public sealed class BucketHaptic : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_HAPTIC_MANAGER";

    public const string HAPTIC_ENABLED = "haptic_enabled";

    static readonly string[] s_keys = { HAPTIC_ENABLED };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
