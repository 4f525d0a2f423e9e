using TLCore.Events;
using TLCore.UI;
using TLCore.Utils;
using TLGameSettings.GameSettings;

/// <summary>
/// Per-cosmetic progress towards a reward, in percent, and the entry to the kit's progress-reward pop-up.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public sealed class ProgressRewardManager : MonoSingleton<ProgressRewardManager>
{
    public const float TARGET_PERCENT = 100f;
    public const string PROGRESS_KEY = "progress_reward_current_progress";
    public const string POPUP_PATH = "Prefabs/Popups/PopUpProgressReward";

    public delegate void BaiscDelegate();
    public delegate void StringDelegate(string clientID);

    public enum Result { AdRewardShown = 0, RewardRejected = 1, RewardInProgress = 2, PopupNotShown = 3 }

    public static event BaiscDelegate ItemFillStartedEvent;
    public static event StringDelegate ItemFillEndedEvent;
    public static event StringDelegate ItemAtTargetPercent;

    public static void SendItemFillStartedEvent() => Volatile.Read(ref ItemFillStartedEvent)?.Invoke();
    public static void SendItemFillEndedEvent(string clientID) => Volatile.Read(ref ItemFillEndedEvent)?.Invoke(clientID);
    public static void SendItemAtTargetPercent(string clientID) => Volatile.Read(ref ItemAtTargetPercent)?.Invoke(clientID);

    /// <summary>The kit's cosmetics: whether every cosmetic of the order is unlocked; none until the kit is built.</summary>
    internal static Func<bool> s_allCosmeticsUnlocked = () => false;

    /// <summary>The kit's pop-up: its showing flag and its configuration; none until the kit is built.</summary>
    internal static Func<bool> s_popupShowing = () => false;

    protected override void Init() { }

    static GameSettings.ProgressRewardSettings Settings() => GameSettingsReader.Current()?.gameplaySettings?.progressRewardSettings;

    public bool IsEnabled() => Settings()?.isEnabled ?? false;

    public float GetRewardProgressFromClientID(string clientID) => Tovrel.GetFloat(PROGRESS_KEY, 0f, clientID);

    public void SetNewProgressForClientID(string clientID, float progress) => Tovrel.SetFloat(PROGRESS_KEY, progress, clientID);

    public int GetRewardIncreaseForLevel(int levelCompletionIndex)
    {
        var settings = Settings();
        if (settings == null) return 0;
        var overrides = settings.progressTowardsRewardOverride;
        if (overrides != null && levelCompletionIndex >= 0 && levelCompletionIndex < overrides.Length && overrides[levelCompletionIndex] >= 0)
            return overrides[levelCompletionIndex];
        return settings.progressTowardsRewardDefault;
    }

    public int GetDefaultReward() => Settings()?.progressTowardsRewardDefault ?? 0;

    public bool HasProgressedEnoughToUnlock(string clientID) => GetRewardProgressFromClientID(clientID) >= TARGET_PERCENT;

    public void UserSkippedReward(string clientID) => SetNewProgressForClientID(clientID, 0f);

    public void TryDoUnlockFlow(int levelForOverride, Action<Result> callback)
    {
        if (s_allCosmeticsUnlocked())
        {
            callback?.Invoke(Result.PopupNotShown);
            return;
        }
        if (s_popupShowing()) return;
        if (!IsEnabled())
        {
            callback?.Invoke(Result.PopupNotShown);
            return;
        }
        var popup = PopUpBase.ShowPopup<PopUpBase>(POPUP_PATH);
        var configurable = popup?.GetComponent<IProgressRewardPopUp>();
        if (configurable == null)
        {
            // No pop-up template in this build: the flow ends as a pop-up that was not shown.
            if (popup != null) popup.Close(false);
            callback?.Invoke(Result.PopupNotShown);
            return;
        }
        configurable.Config(levelForOverride, callback);
    }

    internal static void ResetStatics()
    {
        ItemFillStartedEvent = null;
        ItemFillEndedEvent = null;
        ItemAtTargetPercent = null;
        s_allCosmeticsUnlocked = () => false;
        s_popupShowing = () => false;
    }
}
