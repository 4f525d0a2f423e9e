/*
 * Keeps one upgrade's buy button in step with the bank and the upgrade's level, and carries out
 * its purchase. UpdateUI redraws it on enabling, on money changes and after an upgrade. In MONEY
 * mode OnPressed spends coins; in VIDEO mode it asks for a rewarded ad, and OnVideoSuccess grants
 * the upgrade and returns to MONEY. OfferVideo makes the switch to VIDEO, reached either at start,
 * after enough unaffordable starts, or by chance after a purchase. The counters behind this are
 * saved per m_type.
 */
using Engine;
using Engine.UI;
using TLCore;
using TLCore.UI;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>The buy button of one kit upgrade: coins when affordable, or a video offer after enough refusals.</summary>
public sealed class UpgradeButton : BaseBehaviour
{
    public enum CostType { MONEY = 0, VIDEO = 1 }

    public const string ANIM_DEFAULT = "Default";
    public const string ANIM_DISABLED = "Disabled";
    public const string ANIM_VIDEOREWARD = "VideoReward";
    public const string ANIM_MAX = "Max";
    public const string ANIM_PRESS = "Press";
    public const float VFX_PRESS_SPAWN_TIME = 1.0f;

    public string m_type = "";
    public Text m_level;
    public Text m_cost;
    public Text m_name;
    public Text m_value;
    public Button m_button;
    public UIAnimator m_uiAnimator;
    public SceneObject m_FTUEUpgradeArrow;
    public Template m_onPressVFX;
    public string m_levelString = "Level {0}";
    public string m_costValueFormat = "#,##0";

    /// <summary>
    /// A copy of the cost refreshed by UpdateUI and TrySetUpVideoReward. Affordable and Purchase
    /// both use it, so refresh it after any change of level.
    /// </summary>
    public long m_upgradeCost;
    public CostType m_costType = CostType.MONEY;

    static UpgradeManager Manager => UpgradeManager.Instance;
    bool Known => Manager.IsRegistered(m_type);
    bool Affordable => SimpleBank.Instance.CanAfford(m_upgradeCost);

    protected override void OnWake()
    {
        // These events are static and outlive the button, so OnDestroyed must remove both handlers
        // or they would go on being called for a destroyed button.
        SimpleBank.MoneyValueChanged += HandleMoneyChanged;
        GameplayEvents.GameStarted += HandleGameStarted;
        if (m_name != null && Known) m_name.Value = Manager.GetName(m_type);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        SimpleBank.MoneyValueChanged -= HandleMoneyChanged;
        GameplayEvents.GameStarted -= HandleGameStarted;
    }

    protected override void OnEnabled() => UpdateUI();

    protected override void OnStart()
    {
        if (!Known) return;
        int order = Manager.GetOrder(m_type);
        if (order >= 0) Transform.SetSiblingIndex(order);
        if (Manager.Localised) m_levelString = Tovrel.GetLocalisedText(m_levelString);
        // Counts the starts at which the upgrade was affordable, for the hint arrow in UpdateUI.
        // It relies on the cost from an earlier UpdateUI; an unset cost of 0 would nearly always
        // count.
        if (SimpleBank.Instance.Money >= m_upgradeCost) Tovrel.IncrementAndSetInt(UpgradeManager.UPGRADE_AFFORD_COST, m_type, 1);
        if (!string.IsNullOrEmpty(Manager.GetCostAdLocation(m_type))) TrySetUpVideoReward();
        // Drawn again because the level text may have just been localised.
        UpdateUI();
    }

    void HandleMoneyChanged(long money) => UpdateUI();

    public void UpdateUI()
    {
        if (!Known) return;
        var manager = Manager;
        int level = manager.GetLevel(m_type);
        // Levels are stored from 0 and shown from 1, so level 0 reads "Level 1".
        if (m_level != null) m_level.Value = Tovrel.SafeFormat(m_levelString, level + 1);
        m_upgradeCost = manager.GetCost(m_type);
        if (m_cost != null) m_cost.Value = manager.GetCostFormatted(m_type, -1, string.IsNullOrEmpty(m_costValueFormat) ? "#,##0" : m_costValueFormat);
        if (m_value != null) m_value.Value = manager.GetValueFormatted(m_type);
        bool affordable = Affordable;
        bool atCap = manager.IsAtLevelCap(m_type);
        if (m_FTUEUpgradeArrow != null)
        {
            int afford = Tovrel.GetInt(UpgradeManager.UPGRADE_AFFORD_COST, 0, m_type);
            // A hint of -1 turns the counting rule off. Otherwise, with a hint of 3, the arrow
            // shows from the third affordable start. Short of that, it shows only while the
            // upgrade is affordable and has not yet been bought.
            int hint = manager.GetAttemptsWhilstAvailableBeforeUpgradeHint(m_type);
            if (atCap) m_FTUEUpgradeArrow.SetActive(false);
            else if (hint != -1 && afford >= hint && affordable)
            {
                if (m_costType == CostType.MONEY) m_FTUEUpgradeArrow.SetActive(true);
            }
            else m_FTUEUpgradeArrow.SetActive(affordable && !Tovrel.GetBool(UpgradeManager.UPGRADE_PURCHASED, false, m_type));
        }
        // The cap overrides the texts written above. In VIDEO mode below the cap the button and
        // animation are left alone, so a redraw does not undo the offer.
        if (atCap) ShowMax();
        else if (m_costType == CostType.MONEY)
        {
            if (m_button != null) m_button.Interactable = affordable;
            Play(affordable ? ANIM_DEFAULT : ANIM_DISABLED);
        }
    }

    void ShowMax()
    {
        string max = Tovrel.GetLocalisedText("UpgradeButtons.Max");
        if (m_level != null) m_level.Value = max;
        if (m_cost != null) m_cost.Value = max;
        if (m_button != null) m_button.Interactable = false;
        Play(ANIM_MAX);
    }

    void Play(string state) => m_uiAnimator?.PlayAnimation(state);

    public void PlayPressAnim() => m_uiAnimator?.PlayAnimation(ANIM_PRESS, () => m_uiAnimator?.PlayAnimation(ANIM_DEFAULT));

    public void OnPressed()
    {
        if (!Known) return;
        var manager = Manager;
        if (m_costType == CostType.VIDEO)
        {
            Tovrel.ShowRewardAd(manager.GetCostAdLocation(m_type), OnVideoSuccess, AdFailed);
            return;
        }
        // The cap is tested first, so no coins are taken for a capped upgrade. After a refusal the
        // button stays disabled until an UpdateUI finds the cost affordable.
        if (manager.IsAtLevelCap(m_type) || !SimpleBank.Instance.Purchase(m_upgradeCost))
        {
            if (m_button != null) m_button.Interactable = false;
            return;
        }
        var sounds = Zozidovi.Audio?.AudioSoundList;
        if (sounds != null) Tovrel.PlayOneShotSFX(sounds.UpgradeButton, 1f, 2, 1f);
        Tovrel.SetInt(UpgradeManager.UPGRADE_AFFORD_COST, 0, m_type);
        SpawnPressEffect();
        manager.Upgrade(m_type, false);
        Tovrel.SetInt(UpgradeManager.UPGRADE_UNAFFORD_COST, 0, m_type);
        Tovrel.SetBool(UpgradeManager.UPGRADE_PURCHASED, true, m_type);
        // Must follow Upgrade: it loads the next level's cost, which the Affordable checks below
        // rely on.
        UpdateUI();
        bool atCap = manager.IsAtLevelCap(m_type);
        if (m_uiAnimator != null)
        {
            if (atCap) ShowMax();
            else Play(Affordable ? ANIM_DEFAULT : ANIM_DISABLED);
        }
        // A video is offered for the next level only if it exists, is out of reach, has the option
        // on and has an ad location. The draw must be below the chance: with 30, a draw of 29
        // passes and 30 does not.
        if (!atCap && !Affordable && manager.GetFreeUpgradeAfterUpgrading(m_type) &&
            ListExtensions.s_randomRange(0, 100) < manager.GetFreeUpgradeAfterUpgradingChance(m_type) &&
            !string.IsNullOrEmpty(manager.GetCostAdLocation(m_type)))
            OfferVideo();
    }

    void OfferVideo()
    {
        Play(ANIM_VIDEOREWARD);
        m_costType = CostType.VIDEO;
        if (m_button != null) m_button.Interactable = true;
        Tovrel.IncreaseRewardAdOfferedCount();
    }

    public void TrySetUpVideoReward()
    {
        var manager = Manager;
        int played = Zozidovi.Core?.GetUseStats()?.GetNumberOfPlaysThisBoot() ?? 0;
        if (played < manager.GetGamesPlayedThisBootForVideoReward(m_type)) return;
        // Read afresh, so the check is made against the current level's cost.
        m_upgradeCost = manager.GetCost(m_type);
        if (Affordable)
        {
            Tovrel.SetInt(UpgradeManager.UPGRADE_UNAFFORD_COST, 0, m_type);
            return;
        }
        // Counts one refusal per call, not per press. With a target of 3 the third unaffordable
        // call makes the offer; a negative target turns offers off, and being able to pay sets the
        // count back to 0.
        int refused = Tovrel.IncrementAndSetInt(UpgradeManager.UPGRADE_UNAFFORD_COST, m_type, 1);
        int target = manager.GetCantAffordVideoRewardTarget(m_type);
        if (target >= 0 && refused >= target) OfferVideo();
    }

    void OnVideoSuccess()
    {
        Tovrel.SetInt(UpgradeManager.UPGRADE_UNAFFORD_COST, 0, m_type);
        Manager.Upgrade(m_type, true);
        // Back to MONEY before the redraw, since UpdateUI sets the button's state and animation by
        // affordability only in that mode.
        m_costType = CostType.MONEY;
        UpdateUI();
        if (m_uiAnimator != null) Play(Affordable ? ANIM_DEFAULT : ANIM_DISABLED);
        SpawnPressEffect();
    }

    /// <summary>
    /// The cost type stays VIDEO, so the offer remains and can be pressed again.
    /// </summary>
    void AdFailed() => UpdateUI();

    void HandleGameStarted()
    {
        if (!Known) return;
        // An ignored offer that does not persist loses its count and has to be earned again. One
        // that persists keeps it, so the next unaffordable check can offer at once.
        if (!Manager.GetAdPersists(m_type) && m_costType == CostType.VIDEO) Tovrel.SetInt(UpgradeManager.UPGRADE_UNAFFORD_COST, 0, m_type);
    }

    void SpawnPressEffect()
    {
        if (m_onPressVFX == null) return;
        var effect = m_onPressVFX.Instantiate(Transform);
        if (effect == null) return;
        StartRoutine(DestroyLater(effect));
    }

    static System.Collections.IEnumerator DestroyLater(SceneObject effect)
    {
        yield return new WaitSeconds(VFX_PRESS_SPAWN_TIME);
        // The effect may already be gone by the time the wait ends, so it is checked before being
        // destroyed.
        if (effect != null && !effect.IsDestroyed) SceneObject.Destroy(effect);
    }
}
