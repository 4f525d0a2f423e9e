/*
 * Declares the save bucket for the progress manager's level and stage indexes; SaveDataManager
 * loads it from BUCKET_GAME_CORE and finds it by either key.
 */
namespace TLCore.SaveData;

public sealed class BucketGameCore : BucketBase
{
    public const string STORAGE_KEY = "BUCKET_GAME_CORE";

    public const string PROGRESS_MANAGER_LEVEL_INDEX = "progress_manager_level_index";
    public const string PROGRESS_MANAGER_STAGE_INDEX = "progress_manager_stage_index";

    static readonly string[] s_keys = { PROGRESS_MANAGER_LEVEL_INDEX, PROGRESS_MANAGER_STAGE_INDEX };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => STORAGE_KEY;
}
