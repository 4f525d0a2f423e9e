/*
 * Turns a press on one chest into a prize. OnPress takes a value from the parent box, shows the
 * cosmetic or the coins, hands the winnings to the box and then has it spend a key. The end of the
 * opening animation goes back to the box through OpenFinished, which the box counts before it
 * moves on. Config must set the parent first, since a press without one does nothing.
 */
using System.Globalization;
using Engine.UI;
using TLCore;
using TLCore.UI;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>One chest of the prize box: opened with a key, it shows its coins or the cosmetic it holds.</summary>
public partial class PrizeBoxCell : BaseBehaviour
{
    public const string ANIM_IDLE_SHAKE = "PrizeChestCell-IdleShake";
    public const string ANIM_CHEST_OPEN = "PrizeChestCell-ChestOpen";
    public const string ANIM_CHEST_OPEN_LOOP = "PrizeChestCell-ChestOpenLoop";
    public const string ANIM_DEFAULT = "PrizeChestCell-Default";
    public const string ANIM_TOP_PRIZE_OPEN = "PrizeChestCell-TopPrizeOpen";
    public const string ANIM_TOP_PRIZE_LOOP = "PrizeChestCell-TopPrizeLoop";

    public UIAnimator m_anim;
    public Text m_prizeAmount;
    public Image m_prizeImage;
    public bool m_isOpen;
    public int m_prizeValue;
    public PopUpPrizeBox m_parent;

    public void Config(PopUpPrizeBox parent) => m_parent = parent;

    public void OnPress()
    {
        var parent = m_parent;
        if (parent == null || m_isOpen || parent.m_keyIndex < 0 || parent.m_unlockIndex >= PopUpPrizeBox.MAX_CELLS_CAN_UNLOCK) return;
        m_isOpen = true;
        int v = parent.GetNextUnlockValue();
        m_prizeValue = v;
        var sounds = Zozidovi.Audio?.AudioSoundList;
        if (v < 0)
        {
            var cosmetic = CosmeticManager.Instance.GetNextUnlock(true);
            // Only the id is handed over here; the box unlocks the cosmetic from it when it
            // closes.
            parent.SetUnlockID(cosmetic?.clientID ?? "");
            PlayOpen(ANIM_TOP_PRIZE_OPEN);
            if (m_prizeImage != null && cosmetic?.displayImage != null) m_prizeImage.Sprite = cosmetic.displayImage;
            if (m_prizeImage != null) m_prizeImage.SceneObject.SetActive(true);
            if (cosmetic != null) PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.PREFAB_NAME)?.Config(cosmetic, null, true, false);
            if (sounds != null) Tovrel.PlayOneShotSFX(sounds.PrizeBoxTopReward, 1f, 2, 1f);
        }
        else
        {
            PlayOpen(ANIM_CHEST_OPEN);
            if (m_prizeAmount != null)
            {
                m_prizeAmount.Value = v.ToString(CultureInfo.InvariantCulture);
                m_prizeAmount.SceneObject.SetActive(true);
            }
            parent.AddToPrizeMoney(v);
            if (sounds != null) Tovrel.PlayOneShotSFX(sounds.PrizeBoxCoins, 1f, 2, 1f);
        }
        // Runs after the animation was started, so one that could not play has already taken 1
        // from the waiting count, and this evens it out.
        parent.OpenBox();
    }

    // An opening that cannot play counts as finished at once; otherwise the box would wait for it for ever.
    void PlayOpen(string state)
    {
        if (m_anim == null || !m_anim.PlayAnimation(state, OpenFinished)) OpenFinished();
    }

    void OpenFinished() => m_parent?.OpenAnimFinished();

    public void Wiggle()
    {
        if (m_isOpen || m_anim == null) return;
        m_anim.PlayAnimation(ANIM_IDLE_SHAKE, () =>
        {
            // The chest may be opened during the shake; going to the default state then would cut
            // off its opening.
            if (!m_isOpen) m_anim?.PlayAnimation(ANIM_DEFAULT);
        });
    }
}
