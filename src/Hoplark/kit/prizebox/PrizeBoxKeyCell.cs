using TLCore;
using TLCore.UI;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>One key of the prize box: shown while it can be used, hidden once spent.</summary>
public partial class PrizeBoxKeyCell : BaseBehaviour
{
    public const string ANIM_IDLE = "PrizeChest-KeyIdle";
    public const string ANIM_AWARDED = "PrizeChest-KeyAwarded";
    public const string ANIM_LOCKED = "PrizeChest-KeyLocked";
    public const string ANIM_UNLOCKED = "PrizeChest-KeyUnlocked";

    public UIAnimator m_anim;

    public void UseKey() => SceneObject.SetActive(false);

    public void ShowKey() => SceneObject.SetActive(true);

    public void PlayRewardedAnim(Action callback)
    {
        void Done()
        {
            var sounds = Zozidovi.Audio?.AudioSoundList;
            if (sounds != null) Tovrel.PlayOneShotSFX(sounds.PrizeBoxKeyUnlocked, 1f, 2, 1f);
            callback?.Invoke();
        }
        // A state that cannot play still ends, so the caller's step is never lost.
        if (m_anim == null || !m_anim.PlayAnimation(ANIM_AWARDED, Done)) Done();
    }

    public void PlayLockedAnim() => m_anim?.PlayAnimation(ANIM_LOCKED);

    public void PlayUnlockedAnim() => m_anim?.PlayAnimation(ANIM_UNLOCKED);
}
