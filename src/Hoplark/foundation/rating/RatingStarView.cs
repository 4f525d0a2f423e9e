using Engine;
using Engine.Animation;
using Engine.UI;

namespace TLRating.UI;

/// <summary>Colours a star by its animator's state: gold once "FilledIn", pale while "Empty".</summary>
public sealed class RatingStarView : Component
{
    public static readonly Color Filled = Color.FromBytes(255, 206, 48);
    public static readonly Color Empty = Color.FromBytes(222, 214, 196);

    public Animator m_animator;
    public Image m_image;

    public bool IsFilled => m_animator != null && m_animator.GetCurrentAnimatorStateInfo(0).Name == RatePopUp.ANIM_FILLEDIN;

    protected override void OnLateUpdate()
    {
        if (m_image != null) m_image.Color = IsFilled ? Filled : Empty;
    }
}
