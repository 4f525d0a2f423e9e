/*
 * Works out the coins earned while away and pays them out once. Configure turns time and rate into
 * m_amount and hands it to the earnings buttons, which report back through OnButtonSelection and
 * OnVideoSuccess. OnButtonSelection pays the base amount and closes; OnVideoSuccess pays only the
 * extra part. The continue button and the back key take the same base payout.
 */
using System.Globalization;
using Engine.UI;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.UI;
using TLGameSettings.GameSettings;

namespace TLGameplay;

/// <summary>Offers the coins earned while away, with collect, double and triple buttons.</summary>
public partial class OfflineEarningsPopUp : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/OfflineEarningsPopUp";
    public const string REWARD_OFFLINE_EARNINGS = "reward_offline_earnings";

    public Text m_amountUI;
    public VideoEarningsButtons m_earningsButtons;
    public string m_earnedAmountFormat = "#,##0";
    public string m_symbol = "$";

    public int m_amount;
    /// <summary>
    /// Guards the base payout for the life of the instance.
    /// </summary>
    bool m_collected;

    static bool s_isShowing;

    public static bool IsShowing() => s_isShowing;

    protected override void OnWake() => s_isShowing = true;

    public void Configure(int time, float earningsPerMinute, GameSettings.VideoRewardButtonSettings videoRewardButtonSettings)
    {
        // The rate is rounded first, then multiplied by whole minutes: 12.5 a minute becomes 12,
        // and 150 seconds count as 2 minutes, giving 24. Under 60 seconds, or with a negative
        // time, the amount is 0.
        long perMinute = (long)Math.Round(earningsPerMinute, MidpointRounding.ToEven);
        // Held inside the range of the amount: a huge rate or time never wraps to a negative payout.
        m_amount = (int)Math.Clamp(perMinute * (Math.Max(0, time) / 60), 0L, int.MaxValue);
        if (m_amountUI != null) m_amountUI.Value = m_symbol + UpgradeData.Number(m_amount, m_earnedAmountFormat);
        s_isShowing = true;
        if (m_earningsButtons != null && videoRewardButtonSettings != null)
            m_earningsButtons.Config(m_amount, videoRewardButtonSettings, OnButtonSelection, OnVideoSuccess, false, null, -1f);
    }

    public void OnButtonSelection(VideoEarningsButtons.ButtonTypePressed buttonType)
    {
        // One payout per pop-up: a second press in the same frame pays nothing more.
        if (m_collected) return;
        m_collected = true;
        UpgradeManager.Instance.ResetOfflineTime();
        SimpleBank.Instance.AddMoney(m_amount);
        Close(true);
        // Cleared here as well as in OnDestroyed, so IsShowing turns false as soon as the choice
        // is made.
        s_isShowing = false;
    }

    public void OnVideoSuccess(VideoEarningsButtons.ButtonTypePressed buttonType, int mult)
    {
        // Only the part above the base: an amount of 200 with a multiplier of 3 adds 400 here,
        // which makes 600 with the base from OnButtonSelection. The event below reports the full
        // 600, held to the range of an int.
        SimpleBank.Instance.AddMoney((long)m_amount * (mult - 1));
        var action = buttonType == VideoEarningsButtons.ButtonTypePressed.DOUBLE ? PlayerInteractionSchema.InteractionAction.DOUBLE
            : buttonType == VideoEarningsButtons.ButtonTypePressed.TRIPLE ? PlayerInteractionSchema.InteractionAction.TRIPLE
            : PlayerInteractionSchema.InteractionAction.COLLECT;
        Zozidovi.Analytics?.AddEvent(new PlayerInteractionSchema(REWARD_OFFLINE_EARNINGS, action, (int)Math.Clamp((long)mult * m_amount, int.MinValue, int.MaxValue)));
    }

    // The back key collects: closing without paying would lose the earnings.
    protected override void OnBackPressed() => OnContinueButtonPressed();

    public void OnContinueButtonPressed()
    {
        // Checked here too, because OnButtonSelection returns silently on a repeat and the event
        // would still be sent.
        if (m_collected) return;
        OnButtonSelection(VideoEarningsButtons.ButtonTypePressed.COLLECT);
        Zozidovi.Analytics?.AddEvent(new PlayerInteractionSchema(REWARD_OFFLINE_EARNINGS, PlayerInteractionSchema.InteractionAction.COLLECT, m_amount));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_isShowing = false;
    }

    internal static void ResetStatics() => s_isShowing = false;
}
