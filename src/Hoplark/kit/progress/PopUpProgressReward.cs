/*
 * Shows how far the player is towards the next cosmetic and settles what becomes of it. Config
 * hands the level to the ProgressRewardItem, whose fill routine later passes the cosmetic's ID
 * back through SetUnlockID and then calls ProgressFlowComplete. From there a full bar leads to a
 * video offer or a direct award, and a partial one to a timed close. These paths end in
 * CloseAndTryCallback, which reports one Result to the caller and closes the pop-up.
 */
using System.Collections;
using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.UI;

namespace TLGameplay;

/// <summary>
/// The progress towards the next cosmetic: the bar fills by the level's increase; at 100 the cosmetic is
/// offered for a rewarded video (or given at once) with a no-thanks after a delay; below 100 it closes itself.
/// </summary>
public partial class PopUpProgressReward : PopUpBase, IProgressRewardPopUp
{
    public static string PREFAB_NAME = "Prefabs/Popups/PopUpProgressReward";
    public const float CONTINUE_DELAY = 2.0f;
    public const string CONTEXT = "progress_reward";

    static bool s_isShowing;

    public ProgressRewardItem m_progressRewardItem;
    public SceneObject m_rewardedVideoButton;
    public SceneObject m_noThanksButton;

    string m_unlockClientID = "";
    Action<ProgressRewardManager.Result> m_levelCompleteCallback;
    /// <summary>
    /// Set by CloseAndTryCallback and not cleared again, so one instance gives one answer; each
    /// handler that awards or declines checks it first.
    /// </summary>
    bool m_answered;

    public string UnlockClientID => m_unlockClientID;

    public static bool IsShowing() => s_isShowing;

    public void Config(int levelForOverride, Action<ProgressRewardManager.Result> callback)
    {
        // The callback and the flag are in place before the item starts its routine, since the
        // result comes back through that routine.
        m_levelCompleteCallback = callback;
        s_isShowing = true;
        m_progressRewardItem?.Config(levelForOverride, this);
    }

    public void SetUnlockID(string clientID) => m_unlockClientID = clientID ?? "";

    public virtual void ProgressFlowComplete(bool hasUnlocked) => StartRoutine(hasUnlocked ? UnlockedFlow() : StillLockedFlow());

    IEnumerator UnlockedFlow()
    {
        m_rewardedVideoButton?.SetActive(true);
        // Counted and reported before the settings are read, so a cosmetic given without a video
        // is included too. Missing settings also lead to the direct award.
        Tovrel.IncreaseRewardAdOfferedCount();
        ProgressRewardManager.SendItemAtTargetPercent(m_unlockClientID);
        var settings = Settings();
        if (settings != null && settings.useRewardAd)
        {
            // The setting is in milliseconds: 2500 waits 2.5 seconds. The routine then ends, and
            // the answer comes from the buttons or the back key.
            yield return new WaitSeconds(settings.timeBeforeNoThanksShown / 1000f);
            m_noThanksButton?.SetActive(true);
            yield break;
        }
        m_rewardedVideoButton?.SetActive(false);
        AwardCosmetic();
    }

    IEnumerator StillLockedFlow()
    {
        yield return new WaitSeconds(CONTINUE_DELAY);
        CloseAndTryCallback(ProgressRewardManager.Result.RewardInProgress);
    }

    static TLGameSettings.GameSettings.GameSettings.ProgressRewardSettings Settings() => GameSettingsReader.Gameplay().progressRewardSettings;

    public virtual void OnRewardVideoClicked()
    {
        if (m_answered) return;
        if (!Tovrel.IsInternetReachable())
        {
            Zozidovi.Core?.ShowPopUpInfo(null, null);
            return;
        }
        // A failed video only shows a message: m_answered stays false and the pop-up stays open,
        // so the player can try again or decline.
        GameAdRequests.ShowRewardAd(Settings()?.adLocation ?? "", result =>
        {
            switch (result)
            {
                case Tovrel.RewardResult.Finished:
                    OnRewardVideoComplete();
                    break;
                case Tovrel.RewardResult.Failed:
                    Zozidovi.Core?.ShowPopUpInfo(null, ResultsTexts.Get("PopupNoConnection.NoAdToShow"));
                    break;
                case Tovrel.RewardResult.FailedNoInternet:
                    Zozidovi.Core?.ShowPopUpInfo(null, null);
                    break;
            }
        });
    }

    public void OnRewardVideoComplete() => AwardCosmetic();

    void AwardCosmetic()
    {
        // Checked before the unlock, because the guard in CloseAndTryCallback comes too late to
        // stop a second unlock or event.
        if (m_answered) return;
        if (!string.IsNullOrEmpty(m_unlockClientID)) CosmeticManager.Instance.UnlockItemWithClientID(m_unlockClientID, true);
        SendSelvarEvent(true);
        CloseAndTryCallback(ProgressRewardManager.Result.AdRewardShown);
    }

    // The back key is "no thanks", once it is shown; before that the pop-up waits, as its buttons do.
    protected override void OnBackPressed()
    {
        if (IsLive(m_noThanksButton)) OnNoThanksPressed();
    }

    public virtual void OnNoThanksPressed()
    {
        if (m_answered) return;
        SendSelvarEvent(false);
        // The skip and the reset to 0 are done before the callback runs, so the caller is told of
        // the rejection once the state is settled.
        CosmeticManager.Instance.SkipItemWithClientID(m_unlockClientID);
        ProgressRewardManager.Instance.SetNewProgressForClientID(m_unlockClientID, 0f);
        CloseAndTryCallback(ProgressRewardManager.Result.RewardRejected);
    }

    // The flow calls back once: a late video after a decline changes nothing.
    void CloseAndTryCallback(ProgressRewardManager.Result result)
    {
        if (m_answered) return;
        // Marked and cleared before the callback runs, so a callback that re-enters the pop-up
        // gets no second result. Its exceptions are logged, and the pop-up still closes.
        m_answered = true;
        var callback = m_levelCompleteCallback;
        m_levelCompleteCallback = null;
        try { callback?.Invoke(result); }
        catch (Exception e) { Log.Exception(e, "PopUpProgressReward: callback"); }
        Close(true);
    }

    void SendSelvarEvent(bool rewarded) => Zozidovi.Analytics?.AddEvent(new GameItemSchema(m_unlockClientID, rewarded ? 1 : 0, CONTEXT));

    protected override void OnDestroyed()
    {
        s_isShowing = false;
        base.OnDestroyed();
    }

    internal static void ResetStatics() => s_isShowing = false;
}
