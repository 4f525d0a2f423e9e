/*
 * Lists the gameplay kit's save keys and hands them, with the bucket's name, to BucketBase through
 * two overrides.
 */
using TLCore.SaveData;

/// <summary>The gameplay kit's save keys; this game does not register it, so they read as their defaults.</summary>
public sealed class BucketGameplaySubmodule : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAYSUBMODULE";

    /// <summary>
    /// The keys are plain literals without constants, so code that uses one has to repeat its text
    /// exactly, and a renamed entry causes no compile error there.
    /// </summary>
    static readonly string[] s_keys =
    {
        "simple_bank_money", "progress_manager_level", "progress_manager_stage", "upgrade_manager_upgrade", "while_away_time_stamp",
        "upgrade_purchased", "upgrade_unafford_cost", "unlocked_items", "skipped_items", "current_cosmetic", "prize_box_keys",
        "prize_box_current_index", "progress_reward_current_progress", "seen_cosmetics", "double_button_ignore_count",
        "visits_to_prize_box_screen", "cosmetic_unlock_index", "visits_to_prize_box_screen_no_cosmetic", "upgrade_afford_cost",
    };

    protected override IReadOnlyList<string> OwnedKeys => s_keys;

    public override string GetBucketKey() => BUCKET_KEY;
}
