/*
 * Listens for jumps from wake to destruction and plays the animation that matches each jump's
 * quality.
 */
using TLCore.UI;
using TLCore.Utils;

/// <summary>Shows how good a jump was: "FeedbackPerfect", "FeedbackGood" or "FeedbackOK", then back to idle.</summary>
public sealed class FeedbackManager : BaseBehaviour
{
    public const string ANIM_FEEDBACKOK = "FeedbackOK";
    public const string ANIM_FEEDBACKGOOD = "FeedbackGood";
    public const string ANIM_FEEDBACKPERFECT = "FeedbackPerfect";
    public const string ANIM_FEEDBACKIDLE = "FeedbackIdle";

    public UIAnimator m_anim;

    protected override void OnWake() => GameplayEvents.PlayerJumped += OnPlayerJumped;

    protected override void OnDestroyed()
    {
        GameplayEvents.PlayerJumped -= OnPlayerJumped;
        base.OnDestroyed();
    }

    void OnPlayerJumped(JumpLine.Quality quality)
    {
        // Any quality other than PERFECT or GOOD falls through to the OK animation.
        var name = quality switch
        {
            JumpLine.Quality.PERFECT => ANIM_FEEDBACKPERFECT,
            JumpLine.Quality.GOOD => ANIM_FEEDBACKGOOD,
            _ => ANIM_FEEDBACKOK,
        };
        // Idle is requested from the callback and not directly afterwards, since a second
        // immediate call would replace the feedback before it is seen.
        m_anim?.PlayAnimation(name, () => m_anim?.PlayAnimation(ANIM_FEEDBACKIDLE));
    }
}
