/*
 * Decides whether an upgrade button sells for currency or for a rewarded video, paints that state
 * and handles the press. The panel calls Config when it starts and Refresh afterwards; both settle
 * m_isFree first, then set the button and the visuals from it. A stored count per upgrade type
 * carries the unaffordable showings from one Config to the next. A press buys directly or asks for
 * an ad, whose result arrives later in VideoFinished. Subclasses can supply the free threshold,
 * the maximum level and the level text.
 */
using Engine;
using Engine.UI;
using TLCore;
using TLCore.Utils;

/// <summary>
/// One upgrade button: its cost (or the free label), its level, the video icon while it is free, and the
/// first-purchase hint. A cell seen often enough while unaffordable turns free for a rewarded video.
/// </summary>
public class UpgradeUICell : BaseBehaviour
{
    public const string REWARD_AD = "upgrade";

    public UpgradeManager.UpgradeType m_upgradeType;
    public Button m_button;
    public Text m_costText;
    public Text m_level;
    public SceneObject m_videoIcon;
    public SceneObject m_ftueObject;
    public bool m_isFree;
    /// <summary>
    /// Cleared when the cell is painted as not free, so the next free spell counts as a new offer.
    /// </summary>
    bool m_offerCounted;

    static UpgradeManager Manager => UpgradeManager.Instance;

    protected override void OnWake()
    {
        m_ftueObject?.SetActive(false);
        GameplayEvents.GameStarted += OnGameStarted;
    }

    protected override void OnDestroyed()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        base.OnDestroyed();
    }

    void OnGameStarted()
    {
        // Only the stored count restarts here; m_isFree stays set, so the current offer remains.
        if (m_isFree) ResetTimesSeenCantAfford();
    }

    public virtual bool IsMaxLevel() => false;

    /// <summary>
    /// Returns whether the cell is free, which lets the panel withhold the offer from later cells.
    /// A cell that is already free stays free whatever checkForVideoReward says. With a target of 3
    /// and a stored count of 2, an unaffordable start raises the count to 3, and 3 &gt;= 3 frees
    /// the cell if the internet is reachable.
    /// </summary>
    public virtual bool Config(bool checkForVideoReward, bool isRefresh)
    {
        bool wasFree = m_isFree;
        bool affordable = CanAfford();
        // Counted before the test below, so the current showing is included. Refreshes are left
        // out, or every balance change would count as a showing.
        if (!affordable && !isRefresh) IncrementTimesSeenCantAfford();
        if (!wasFree && checkForVideoReward)
        {
            if (affordable)
            {
                ResetTimesSeenCantAfford();
                m_isFree = false;
            }
            else if (isRefresh) m_isFree = false;
            else m_isFree = TimesNotSeen() >= GetTimesNotSeenFreeTarget() && Tovrel.IsInternetReachable();
        }
        // Must run before ConfigVisual, whose maximum-level branch has the last word on the
        // button.
        SetButtonInteractable(m_isFree);
        ConfigVisual(m_isFree);
        return m_isFree;
    }

    /// <summary>
    /// With this base value of 0, the first unaffordable start already reaches the target.
    /// </summary>
    public virtual int GetTimesNotSeenFreeTarget() => 0;

    public virtual string GetLevelText() => Tovrel.GetLocalisedText("Generic.LevelNumber", GetLevel());

    public virtual bool Refresh(bool checkForVideoReward) => Config(checkForVideoReward, true);

    public virtual void ConfigVisual(bool free)
    {
        if (free)
        {
            if (m_costText != null) m_costText.Value = Tovrel.GetLocalisedText("Upgrades.Free");
            m_videoIcon?.SetActive(true);
            // One offer per showing of the free cell: the panel's refreshes show the same offer again.
            if (!m_offerCounted) Tovrel.IncreaseRewardAdOfferedCount();
            m_offerCounted = true;
        }
        else
        {
            m_offerCounted = false;
            if (m_costText != null) m_costText.Value = Manager.GetCostForNextUpgrade(m_upgradeType).ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_videoIcon?.SetActive(false);
        }
        if (m_level != null) m_level.Value = GetLevelText();
        TryShowFTUE();
        // Comes last because it overrides the button, icon and level text set earlier.
        if (IsMaxLevel())
        {
            if (m_button != null) m_button.Interactable = false;
            m_videoIcon?.SetActive(false);
            if (m_level != null) m_level.Value = Tovrel.GetLocalisedText("Upgrades.Max");
        }
    }

    public virtual void OnPress()
    {
        Tovrel.TriggerHaptics(TLHaptics.Haptics.HapticsManager.HapticType.LIGHT);
        GameSounds.Play(GameSounds.Upgrade);
        if (m_isFree)
        {
            if (Tovrel.IsInternetReachable())
            {
                var type = m_upgradeType;
                var ads = Tovrel.s_rewardAds();
                // Without an ads service no ad is shown and no result comes: the cell stays free.
                var cell = this;
                ads?.Invoke(REWARD_AD, result => VideoFinished(type, result, cell));
            }
            else Tovrel.ShowPopUpInfo(NoConnectionClosed);
            return;
        }
        // The balance can have changed since the button was painted, so it is tested again.
        if (CanAfford()) Manager.HandlePurchaseUpgrade(m_upgradeType, false);
    }

    /// <summary>
    /// The manager's level plus one: a stored 0 is shown as level 1.
    /// </summary>
    public int GetLevel() => Manager.GetUpgradeLevel(m_upgradeType) + 1;

    public bool CanAfford() => Manager.CanAffordNextLevel(m_upgradeType);

    public int TimesNotSeen() => Tovrel.GetInt(BucketUpgrades.TIMES_UPGRADE_SEEN, 0, m_upgradeType.ToString());

    /// <summary>
    /// Stops at int.MaxValue, since one more would wrap to a negative count that no longer reaches
    /// the target.
    /// </summary>
    public void IncrementTimesSeenCantAfford()
    {
        int seen = TimesNotSeen();
        Tovrel.SetInt(BucketUpgrades.TIMES_UPGRADE_SEEN, seen == int.MaxValue ? seen : seen + 1, m_upgradeType.ToString());
    }

    public void ResetTimesSeenCantAfford() => ResetTimesSeen(m_upgradeType);

    static void ResetTimesSeen(UpgradeManager.UpgradeType type) => Tovrel.SetInt(BucketUpgrades.TIMES_UPGRADE_SEEN, 0, type.ToString());

    public void SetButtonInteractable(bool free)
    {
        if (m_button != null) m_button.Interactable = free || CanAfford();
    }

    public void TryShowFTUE() => m_ftueObject?.SetActive(GetLevel() == 1 && CanAfford());

    public void VideoFinished(Tovrel.RewardResult result) => VideoFinished(m_upgradeType, result, this);

    // The result needs only the upgrade type: a cell gone by then still has its free level granted.
    static void VideoFinished(UpgradeManager.UpgradeType type, Tovrel.RewardResult result, UpgradeUICell cell)
    {
        switch (result)
        {
            case Tovrel.RewardResult.Failed:
                Tovrel.ShowPopUpInfo(null, Tovrel.GetLocalisedText("PopupNoConnection.NoAdToShow"));
                break;
            case Tovrel.RewardResult.FailedNoInternet:
                Tovrel.ShowPopUpInfo(null);
                break;
            case Tovrel.RewardResult.Finished:
                // Cleared before the purchase, because a refresh during it would otherwise find
                // the cell already free and keep it so.
                if (cell != null && !cell.IsDestroyed) cell.m_isFree = false;
                UpgradeManager.Instance.HandlePurchaseUpgrade(type, true);
                ResetTimesSeen(type);
                break;
        }
    }

    public void NoConnectionClosed() { }
}
