/*
 * Drives the bar for the cosmetic on offer and tells the pop-up how the level ended. Config picks
 * the cosmetic, draws its saved progress and starts Fill, which animates up to the new progress,
 * saves it and asks the manager whether that is enough to unlock. The pop-up then receives the ID,
 * followed by the outcome. m_currentProgress is a percentage, shared by the display and the saved
 * value.
 */
using System.Collections;
using Engine;
using Engine.UI;
using TLCore.UI;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>The progress bar of the progress-reward pop-up: takes the next cosmetic and fills its saved progress by the level's increase.</summary>
public sealed class ProgressRewardItem : BaseBehaviour
{
    public const string UNLOCKED_ANIM = "Unlocked";
    public const string STILL_LOCKED_ANIM = "StillLocked";
    public const float LERP_WAIT = 0.5f;
    public const int BURST_PULSES = 15;
    public const float BURST_GAP = 0.1f;

    public Image m_displayImage;
    public Image m_fillImageDisplay;
    public Image m_fillImageBar;
    public Text m_progressDisplayText;
    public UIAnimator m_uiAnimator;
    public string m_percentageFormat = "{0}%";

    PopUpProgressReward m_progressRewardPopup;
    CosmeticData m_cosmeticData;
    float m_currentProgress;
    int m_levelForOverride;

    public CosmeticData CosmeticOnOffer => m_cosmeticData;
    public float CurrentProgress => m_currentProgress;

    public void Config(int levelForOverride, PopUpProgressReward popup)
    {
        m_levelForOverride = levelForOverride;
        m_progressRewardPopup = popup;
        GetUnlockData();
        // An offer found full was never answered: it counts as skipped, and the next cosmetic is offered.
        if (m_cosmeticData != null && m_currentProgress >= ProgressRewardManager.TARGET_PERCENT)
        {
            CosmeticManager.Instance.SkipItemWithClientID(m_cosmeticData.clientID);
            ProgressRewardManager.Instance.SetNewProgressForClientID(m_cosmeticData.clientID, 0f);
            // Looked up again after the skip and the reset, so the bar starts from the newly
            // offered cosmetic's own saved progress.
            GetUnlockData();
        }
        if (m_displayImage != null && m_cosmeticData?.displayImage != null) m_displayImage.Sprite = m_cosmeticData.displayImage;
        UpdateDisplay(m_currentProgress);
        StartRoutine(Fill());
    }

    public void GetUnlockData()
    {
        m_cosmeticData = CosmeticManager.Instance.GetNextUnlock(false);
        // With no cosmetic left the bar starts at 0, and the rest of the flow runs with an empty
        // ID.
        m_currentProgress = m_cosmeticData == null ? 0f : ProgressRewardManager.Instance.GetRewardProgressFromClientID(m_cosmeticData.clientID);
    }

    public void UpdateDisplay(float percentage)
    {
        // Halves round to the even number, so 62.5 shows as 62 and 63.5 as 64. The two images are
        // complements: at 30 the bar is filled to 0.3 and the display image to 0.7.
        if (m_progressDisplayText != null)
            m_progressDisplayText.Value = Tovrel.SafeFormat(m_percentageFormat, (float)Math.Round(percentage, MidpointRounding.ToEven));
        if (m_fillImageBar != null) m_fillImageBar.FillAmount = percentage / 100f;
        if (m_fillImageDisplay != null) m_fillImageDisplay.FillAmount = 1f - percentage / 100f;
    }

    IEnumerator Fill()
    {
        yield return new WaitSeconds(LERP_WAIT);
        ProgressRewardManager.SendItemFillStartedEvent();
        var settings = GameSettingsReader.Gameplay().progressRewardSettings;
        // Milliseconds to seconds. Missing settings or a time of 0 skip the loop, and the bar
        // jumps straight to the target.
        float duration = (settings?.fillLerpTime ?? 0L) / 1000f;
        float start = m_currentProgress;
        // Capped at the target percentage, so any excess from a large increase is dropped and not
        // carried to the next cosmetic.
        float target = Math.Min(start + ProgressRewardManager.Instance.GetRewardIncreaseForLevel(m_levelForOverride), ProgressRewardManager.TARGET_PERCENT);
        float t = 0f;
        while (t < duration)
        {
            t += Time.UnscaledDelta;
            // Worked out from the fixed start, not added up frame by frame; from 20 to 60, half
            // the duration gives 40. The clamp stops a long last frame from overshooting.
            m_currentProgress = start + (target - start) * Math.Clamp(t / duration, 0f, 1f);
            UpdateDisplay(m_currentProgress);
            yield return null;
        }
        m_currentProgress = target;
        UpdateDisplay(m_currentProgress);

        string id = m_cosmeticData?.clientID ?? "";
        var manager = ProgressRewardManager.Instance;
        // Saved before HasProgressedEnoughToUnlock is asked, as the manager is given only the ID
        // and not the new progress.
        manager.SetNewProgressForClientID(id, m_currentProgress);
        ProgressRewardManager.SendItemFillEndedEvent(id);
        bool hasUnlocked = manager.HasProgressedEnoughToUnlock(id);
        // The pop-up needs the ID before ProgressFlowComplete, whose unlocked path uses it at once
        // for its event and award.
        m_progressRewardPopup?.SetUnlockID(id);
        if (hasUnlocked)
        {
            TLCore.Zozidovi.Haptics?.TriggerBurst(BURST_PULSES, BURST_GAP, TLHaptics.Haptics.HapticsManager.HapticType.MEDIUM);
            // The pop-up continues when the animation ends; if there is no animator or it does not
            // start the animation, it is told directly so that the flow cannot stall.
            if (m_uiAnimator == null || !m_uiAnimator.PlayAnimation(UNLOCKED_ANIM, () => m_progressRewardPopup?.ProgressFlowComplete(true)))
                m_progressRewardPopup?.ProgressFlowComplete(true);
        }
        else
        {
            // Nothing waits for this animation: the pop-up closes on its own CONTINUE_DELAY.
            m_progressRewardPopup?.ProgressFlowComplete(false);
            m_uiAnimator?.PlayAnimation(STILL_LOCKED_ANIM);
        }
    }
}
