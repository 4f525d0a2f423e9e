/*
 * Runs the end-of-run card on top of PopUpEarnings, reusing its doubling, payment and one-choice
 * guard but replacing its opening and closing. Configure counts the round, decides whether it is a
 * QTE round, and fills buttons, texts and hat from that decision, kept in m_qteRound. Collect, the
 * videos and OnQTEFinished end in CommonClose, which sends the restart event and swaps the screen.
 * Unlike its base, this pop-up takes no hold on the time scale. ShowBestDistance and ShowToolTip
 * belong after Configure, which hides the ribbon and the tip they reveal.
 */
using System.Collections;
using Engine;
using Engine.UI;
using TLCore;
using TLCore.Stats;
using TLCore.Utils;

/// <summary>
/// The results pop-up that closes every run: counts the round, shows the reward QTE on its rounds or the
/// collect, double and triple choices, the new best, a tip or the hat won, and restarts the game on close.
/// </summary>
public partial class PopUpResults : PopUpEarnings, IRunResultsPopUp
{
    public new const string PREFAB_NAME = "Prefabs/Popups/PopupResults";
    public const string ANIM_NEWBESTPOPUP = "NewBestPopup";
    public const string PRE_JUMP_TIP = "PopupEarnings.PreJumpTip";
    public const string JUMP_TIP = "PopupEarnings.JumpTip";
    public new const string ANIM_GOLDJPDOUBLE = "GoldJPDouble";

    public Text m_tip;
    public SceneObject m_bestDistance;
    public List<ResultModelID> m_3dModels = new();
    public SceneObject m_qtePanel;
    public SceneObject m_commonPanel;
    public SceneObject m_earningsPanel;
    /// <summary>The hat won, shown on a QTE round, whose dial hides the earnings panel and its hat.</summary>
    public SceneObject m_qteHatRow;
    public List<ResultModelID> m_qteHatModels = new();
    /// <summary>The run's distance, at the card's top.</summary>
    public Text m_distanceText;

    bool m_resultsClosed;
    bool m_qteRound;

    public override void Configure(int amountToGive)
    {
        RoundManager.Instance.IncrementRounds();
        // Needs the round number just incremented, and must run before ConfigVisual and
        // ConfigureHatModels, which read m_qteRound to decide on the video offer and the hat row.
        ConfigureQteGameSettings();
        GameplayEvents.SendResultsOpened();
        SendGameOverStats();
        if (m_tip != null) m_tip.SceneObject.SetActive(false);
        if (m_bestDistance != null) m_bestDistance.SetActive(false);
        // Set before ConfigVisual because the double/triple counter is stored, and its target
        // chosen, by this type.
        m_popUpType = EarningsType.GAME_OVER;
        int amount = Math.Max(0, amountToGive);
        // CommonVisuals doubles this field while the local keeps the plain sum: for 50 coins the
        // field becomes 100, the text starts at 50 and the event below carries 100.
        m_amountToGive = amount;
        ConfigVisual();
        StopTime();
        GameplayEvents.SendMoneyBase(Doubled(amount));
        SetAmountText(amountToGive);
        ConfigureHatModels();
        if (m_distanceText != null) m_distanceText.Value = ResultsTexts.Get("DistanceMarker.Position", RunResultsLink.GetRoundedDistance());
    }

    void ConfigureHatModels()
    {
        string hat = ChestManager.HatWonThisRun();
        m_qteHatRow?.SetActive(m_qteRound && !string.IsNullOrEmpty(hat));
        if (string.IsNullOrEmpty(hat))
        {
            // The coin and its light stay as they are, and the QTE pictures need no hiding because
            // their row was switched off above.
            foreach (var model in m_3dModels)
                if (model != null) model.SceneObject.SetActive(false);
            return;
        }
        foreach (var model in m_3dModels) model?.TrySetActive(hat);
        foreach (var model in m_qteHatModels) model?.TrySetActive(hat);
        // The hat pictures sit in the coin's slot, so the coin and its light make way.
        if (m_coin != null) m_coin.SetActive(false);
        if (m_spotLight != null) m_spotLight.SetActive(false);
    }

    /// <summary>
    /// Empty so that time keeps running behind the results; accordingly, CommonClose here releases
    /// no hold and the base's OnDestroyed skips this type.
    /// </summary>
    public override void StopTime() { }

    // A QTE round hides the double and triple panel: nothing is offered, so nothing is counted and the
    // double/triple cadence waits for a round that shows it.
    protected override bool OffersVideo() => !m_qteRound;

    public override EarningsType GetPopUpType() => EarningsType.GAME_OVER;

    public override void ConfigVisual()
    {
        GameOverEarningsVisuals();
        CommonVisuals();
    }

    public void GameOverEarningsVisuals()
    {
        if (m_description == null) return;
        string hat = ChestManager.HatWonThisRun();
        m_description.Value = ResultsTexts.Get(string.IsNullOrEmpty(hat) ? "PopupEarnings.GameOverDescription" : "PopupEarnings.HatUnlocked");
    }

    public override void DoubleCoinsPulse() => base.DoubleCoinsPulse();

    // A QTE round has no collect: the back key declines the round, which pays the plain coins.
    protected override void OnBackPressed()
    {
        if (!m_qteRound)
        {
            base.OnBackPressed();
            return;
        }
        var qte = m_qtePanel?.GetComponent<RewardQTEController>();
        if (qte != null && (IsLive(qte.m_declinedButton_v1) || IsLive(qte.m_declinedButton_v2))) qte.RejectQTE();
    }

    /// <summary>
    /// Called by OnCollectPressed only after the coins were paid, so a refused payment brings up no
    /// interstitial.
    /// </summary>
    public override void TryShowAd() => GameAdRequests.ShowInterstitial(IntersitialLocations.EARNING_COLLECT);

    public override void CommonClose()
    {
        if (m_resultsClosed) return;
        m_resultsClosed = true;
        // After collect or a video the choice is already taken and this changes nothing; on a
        // direct close it disables the buttons.
        TakeChoice();
        Zozidovi.Core?.SetLong(UseStatsManager.STATS_SESSION_FINISHED_TIME_STAMP, TimeUtils.GetEpochTimeMills());
        Zozidovi.Core?.SaveBucketData();
        GameplayEvents.SendRestartGameEvent();
        if (UI.ScreenManager.Exist) GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        Close(true);
        Zozidovi.Core?.SaveBucketData();
    }

    public void ConfigureQteGameSettings()
    {
        int x = GameSettingsReader.Qte().rewardQTEEveryXRounds;
        int n = RoundManager.Instance.GetCurrentRound;
        // Zero turns QTE rounds off and must be caught before the modulo, which would divide by
        // zero. With x = 5, round 10 shows the dial and round 11 the normal panels.
        if (x != 0)
        {
            bool qte = n % x == 0;
            m_qteRound = qte;
            if (m_commonPanel != null) m_commonPanel.SetActive(!qte);
            if (m_earningsPanel != null) m_earningsPanel.SetActive(!qte);
            if (m_qtePanel != null) m_qtePanel.SetActive(qte);
        }
        else
        {
            m_qteRound = false;
            if (m_commonPanel != null) m_commonPanel.SetActive(true);
            if (m_qtePanel != null) m_qtePanel.SetActive(false);
        }
        if (m_tip != null) ((RectTransform)m_tip.Transform).AnchoredPosition = m_qteRound ? QteFootSlot : TipSlot;
    }

    /// <summary>Fills and closes the run's "game_over_stats"; the worn hat reads "" when there is none.</summary>
    public void SendGameOverStats() => ProjectAnalyticsHandler.SendGameOverSchema();

    public static void TryShowIntersitial() => GameAdRequests.ShowInterstitial(IntersitialLocations.BEFORE_MONEY_EARNED);

    public void ShowBestDistance(float distance)
    {
        // The ribbon is switched on by an event at the start of this animation, so a distance that
        // is no new best leaves it hidden.
        if (RunResultsLink.TrySetNewBestDistance(distance)) m_anim?.PlayAnimation(ANIM_NEWBESTPOPUP);
    }

    public void ShowToolTip(ToolTipType type, string overrideText)
    {
        // The override is a text key, not finished text: it goes through ResultsTexts.Get like the
        // two defaults. A type other than JUMP falls back to the pre-jump tip.
        string key = !string.IsNullOrEmpty(overrideText) ? overrideText : type == ToolTipType.JUMP ? JUMP_TIP : PRE_JUMP_TIP;
        if (m_tip == null) return;
        m_tip.SceneObject.SetActive(true);
        m_tip.Value = ResultsTexts.Get(key);
    }

    void IRunResultsPopUp.ShowToolTip(int type) => ShowToolTip((ToolTipType)type, null);

    void IRunResultsPopUp.DisplayCollectButtonOnDelay() => DisplayCollectButton();

    public void DisplayCollectButton() => StartRoutine(DisplayCollectButtonOnDelay());

    public IEnumerator DisplayCollectButtonOnDelay()
    {
        long start = TimeUtils.GetEpochTimeMills();
        long delay = GameSettingsReader.Gameplay().timeBeforeCollectShown;
        // Starting at 0 makes the first test fail for any delay of zero or more, so the button
        // appears a frame later at the earliest. With a delay of 2000, it shows on the first check
        // at least 2000 ms after start; epoch time keeps counting even while the time scale is 0.
        long lastCheck = 0;
        while (true)
        {
            if (lastCheck - start >= delay)
            {
                if (m_collectButton != null) m_collectButton.SceneObject.SetActive(true);
                yield break;
            }
            lastCheck = TimeUtils.GetEpochTimeMills();
            yield return null;
        }
    }

    public new void DisplayGoldJetPackBonus() => base.DisplayGoldJetPackBonus();

    /// <summary>
    /// Only reports the doubled amount; the sum this pop-up would pay is left unchanged.
    /// </summary>
    public void ConfigureQTE(int amount) => GameplayEvents.SendMoneyBase(Doubled(amount));
}
