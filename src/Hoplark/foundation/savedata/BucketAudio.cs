/*
 * Stores the music and sound-effect switches together as one entry.
 */
namespace TLCore.SaveData;

public sealed class BucketAudio : BucketBase
{
    /// <summary>
    /// Saved switches are found under this literal, so changing it would leave them behind.
    /// </summary>
    public const string STORAGE_KEY = "Audio";

    public const string MUSIC_ENABLED = "MUSIC_ENABLED";
    public const string SFX_ENABLED = "SFX_ENABLED";

    static readonly string[] s_keys = { MUSIC_ENABLED, SFX_ENABLED };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
