/*
 * Keeps the marker for the player install event in a stored entry of its own, found through the
 * base class's key map.
 */
namespace TLCore.SaveData;

public sealed class BucketAnalytics : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_ANALYTICS";

    public const string SENT_PLAYER_INSTALL_EVENT = "sent_player_install_event";

    static readonly string[] s_keys = { SENT_PLAYER_INSTALL_EVENT };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
