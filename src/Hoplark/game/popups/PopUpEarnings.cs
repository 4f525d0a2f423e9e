using System.Collections;
using Engine;
using Engine.UI;
using TLCore;
using TLCore.Stats;
using TLCore.UI;
using TLCore.Utils;

/// <summary>
/// The while-away earnings pop-up, and the base of the results pop-up: shows the coins, doubles them for
/// the gold jetpack, and pays them by collect, or by double or triple for a rewarded video.
/// </summary>
public partial class PopUpEarnings : PopUpBase, IEarningsPopUp
{
    public enum EarningsType { OFFLINE = 0, GAME_OVER = 1 }
    public enum RewardAdType { COLLECT = 0, DOUBLE = 1, QUAD = 2 }
    public enum ToolTipType { PRE_JUMP = 0, JUMP = 1 }

    public const string PREFAB_NAME = "Prefabs/Popups/PopupEarnings";
    public const string WHILE_AWAY_COLLECTED = "while_away_collected";
    public const int DOUBLE = 2;
    public const int TRIPLE = 3;
    public const string REWARD_AD_GAME_OVER_DOUBLE = "double_game_over";
    public const string REWARD_AD_GAME_OVER_TRIPLE = "triple_game_over";
    public const string REWARD_AD_WHILE_AWAY_DOUBLE = "double_while_away";
    public const string REWARD_AD_WHILE_AWAY_TRIPLE = "triple_while_away";
    public const string ANIM_GOLDJPDOUBLE = "GoldJPDouble";

    static bool s_showing;

    public Text m_amountText;
    public Text m_description;
    public SceneObject m_coin;
    public SceneObject m_spotLight;
    public Button m_collectButton;
    public Button m_doubleButton;
    public Button m_quadButton;
    public SceneObject m_goldenJetpackBonus;
    public UIAnimator m_anim;

    protected EarningsType m_popUpType;
    protected RewardAdType m_adType;
    protected int m_amountToGive;
    protected int m_tempCoinAmount;
    bool m_closed;
    bool m_choiceTaken;

    public EarningsType PopUpType => m_popUpType;
    public int AmountToGive => m_amountToGive;
    public int TempCoinAmount => m_tempCoinAmount;

    public static bool Showing() => s_showing;

    // ----- configuring -----

    public virtual void Configure(int amountToGive)
    {
        m_popUpType = GetPopUpType();
        m_amountToGive = amountToGive;
        ConfigVisual();
        StopTime();
    }

    public virtual void StopTime()
    {
        s_showing = true;
        GameTimeScale.Hold(GameTimeScale.EARNINGS);
    }

    public virtual EarningsType GetPopUpType() => EarningsType.OFFLINE;

    public virtual void ConfigVisual()
    {
        OfflineEarningsVisuals();
        CommonVisuals();
    }

    public void OfflineEarningsVisuals()
    {
        if (m_description != null) m_description.Value = ResultsTexts.Get("PopupEarnings.OfflineDescription");
    }

    public void CommonVisuals()
    {
        int a = m_amountToGive;
        m_amountToGive = Doubled(a);
        m_tempCoinAmount = Doubled(a);
        DisplayGoldJetPackBonus();
        SetAmountText(a);
        TryShowQuadButton();
        var animator = m_anim?.m_animator;
        if (animator != null && animator.LayerCount > 1 && animator.HasState(1, ANIM_GOLDJPDOUBLE)) animator.Play(ANIM_GOLDJPDOUBLE, 1, 0f);
    }

    // Amounts near the top of the range stay at the top instead of wrapping to a negative payment.
    protected static int Doubled(int amount) => (int)Math.Clamp(2L * amount, int.MinValue, int.MaxValue);

    protected void SetAmountText(int amount)
    {
        if (m_amountText != null) m_amountText.Value = MoneyText(amount);
    }

    public static string MoneyText(int amount) => ResultsTexts.Get("Generic.MoneyIcon", amount);

    public void DisplayGoldJetPackBonus()
    {
        if (m_goldenJetpackBonus != null) m_goldenJetpackBonus.SetActive(true);
    }

    public void TryShowQuadButton()
    {
        if (!OffersVideo()) return;
        string subKey = m_popUpType.ToString();
        int target = GetDoubleSeenCountTarget();
        int count = Tovrel.GetInt(BucketGameplay.EARNINGS_DOUBLE_BUTTON, 0, subKey) + 1;
        bool showDouble = count < target;
        if (m_doubleButton != null) m_doubleButton.SceneObject.SetActive(showDouble);
        if (m_quadButton != null) m_quadButton.SceneObject.SetActive(!showDouble);
        if (!showDouble) count = 0;
        Tovrel.IncreaseRewardAdOfferedCount();
        Tovrel.SetInt(BucketGameplay.EARNINGS_DOUBLE_BUTTON, count, subKey);
    }

    /// <summary>Whether this pop-up shows its double or triple offer (the results' QTE rounds hide it).</summary>
    protected virtual bool OffersVideo() => true;

    public int GetDoubleSeenCountTarget()
    {
        var gameplay = GameSettingsReader.Gameplay();
        return m_popUpType == EarningsType.GAME_OVER ? gameplay.numberOfDoublesSeenBeforeTripleGameOver : gameplay.numberOfDoublesSeenBeforeTripleWhileAway;
    }

    public virtual void DoubleCoinsPulse() => SetAmountText(m_tempCoinAmount);

    // ----- taking the reward -----

    public void OnCollectPressed()
    {
        if (!TakeChoice()) return;
        // Coins the disk refused are not paid: the pop-up stays, says so, and collect can be tried again.
        if (!GiveMoney(m_amountToGive))
        {
            RefusedPayment();
            return;
        }
        TryShowAd();
        GameSounds.Play(ItemSounds.CollectPressed);
        CommonClose();
    }

    public void OnDoublePressed()
    {
        if (m_choiceTaken) return;
        GameSounds.Play(GameSounds.ButtonPositive);
        ShowVideoReward(RewardAdType.DOUBLE);
    }

    public void OnQuadPressed()
    {
        if (m_choiceTaken) return;
        GameSounds.Play(GameSounds.ButtonPositive);
        ShowVideoReward(RewardAdType.QUAD);
    }

    public void ShowVideoReward(RewardAdType adType)
    {
        m_adType = adType;
        bool gameOver = m_popUpType == EarningsType.GAME_OVER;
        string placement = adType == RewardAdType.DOUBLE
            ? (gameOver ? REWARD_AD_GAME_OVER_DOUBLE : REWARD_AD_WHILE_AWAY_DOUBLE)
            : (gameOver ? REWARD_AD_GAME_OVER_TRIPLE : REWARD_AD_WHILE_AWAY_TRIPLE);
        if (!Tovrel.IsInternetReachable())
        {
            Zozidovi.Core?.ShowPopUpInfo(NoConnectionClosed, null);
            return;
        }
        if (!TakeChoice()) return;
        if (!GiveMoney(m_amountToGive))
        {
            RefusedPayment();
            return;
        }
        // The video answers after the pop-up is gone: the request keeps what its answer needs.
        var reward = new VideoReward(m_amountToGive, adType, m_popUpType);
        GameAdRequests.ShowRewardAd(placement, reward.VideoFinished);
        StartRoutine(DelayWaitForClose());
    }

    /// <summary>The answer of a rewarded video of this pop-up, kept apart from the pop-up object.</summary>
    sealed class VideoReward(int amountToGive, RewardAdType adType, EarningsType popUpType)
    {
        public void VideoFinished(Tovrel.RewardResult result) => PopUpEarnings.VideoFinished(result, amountToGive, adType, popUpType);
    }

    public void VideoFinished(Tovrel.RewardResult result) => VideoFinished(result, m_amountToGive, m_adType, m_popUpType);

    static void VideoFinished(Tovrel.RewardResult result, int amountToGive, RewardAdType adType, EarningsType popUpType)
    {
        switch (result)
        {
            case Tovrel.RewardResult.Failed:
                Zozidovi.Core?.ShowPopUpInfo(null, ResultsTexts.Get("PopupNoConnection.NoAdToShow"));
                break;
            case Tovrel.RewardResult.FailedNoInternet:
                Zozidovi.Core?.ShowPopUpInfo(null, null);
                break;
            case Tovrel.RewardResult.Skipped:
                break;
            case Tovrel.RewardResult.Finished:
                CoinsNotStored.PayWhenStored(adType == RewardAdType.DOUBLE ? amountToGive : Doubled(amountToGive), WHILE_AWAY_COLLECTED);
                ResetNotPressedCount(popUpType);
                break;
        }
    }

    /// <summary>Pays the coins; false when the market did not take them (a refused save among them).</summary>
    public static bool GiveMoney(int amount)
    {
        if (amount <= 0) return true;
        return GameCoins.DoTransaction(amount, WHILE_AWAY_COLLECTED);
    }

    // The choice is given back, the buttons work again, and the player is told why nothing was paid.
    void RefusedPayment()
    {
        m_choiceTaken = false;
        foreach (var button in new[] { m_collectButton, m_doubleButton, m_quadButton })
            if (button != null) button.Interactable = true;
        CoinsNotStored.Tell();
    }

    public void ResetNotPressedCount() => ResetNotPressedCount(m_popUpType);

    static void ResetNotPressedCount(EarningsType type) => Tovrel.SetInt(BucketGameplay.EARNINGS_DOUBLE_BUTTON, 0, type.ToString());

    public void NoConnectionClosed() { }

    public void OnQTEFinished()
    {
        if (!TakeChoice()) return;
        GameSounds.Play(ItemSounds.CollectPressed);
        CommonClose();
    }

    /// <summary>Whether a choice that pays has been taken on this pop-up (it is then on its way out).</summary>
    public bool ChoiceTaken => m_choiceTaken;

    /// <summary>
    /// The first choice that pays shuts every button of the pop-up until it is gone: a second press, of
    /// the same button or another, while the pop-up closes pays nothing more.
    /// </summary>
    protected bool TakeChoice()
    {
        if (m_choiceTaken || m_closed) return false;
        m_choiceTaken = true;
        foreach (var button in new[] { m_collectButton, m_doubleButton, m_quadButton })
            if (button != null) button.Interactable = false;
        return true;
    }

    public virtual void TryShowAd() { }

    // The back key takes the coins as collect does once collect is on offer: closing without paying would
    // lose them, and a results pop-up would leave the run waiting for a restart that never comes.
    protected override void OnBackPressed()
    {
        if (IsLive(m_collectButton)) OnCollectPressed();
    }

    public IEnumerator DelayWaitForClose()
    {
        yield return null;
        CommonClose();
    }

    // ----- closing -----

    public virtual void CommonClose()
    {
        m_choiceTaken = true;
        m_closed = true;
        if (IsClosing) return;
        Zozidovi.Core?.SetLong(UseStatsManager.STATS_SESSION_FINISHED_TIME_STAMP, TimeUtils.GetEpochTimeMills());
        Zozidovi.Core?.SaveBucketData();
        LetTimeRun();
        GameSounds.Play(ItemSounds.CollectPressed);
        UpgradeManager.Instance.ResetTimeBank();
        Close(true);
    }

    protected static void LetTimeRun()
    {
        s_showing = false;
        GameTimeScale.Release(GameTimeScale.EARNINGS);
    }

    public virtual void SetAmountToGive(int amount) => m_amountToGive = amount;

    protected override void OnDestroyed()
    {
        // A pop-up destroyed without its close (a scene change) must not leave time stopped.
        if (s_showing && this is not PopUpResults && !m_closed) LetTimeRun();
        base.OnDestroyed();
    }

    internal static void ResetStatics() => s_showing = false;
}
