namespace Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another: taken when every condition holds and, with an
/// exit time, once the source state's normalised time has reached it. Configured fluently.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> m_conditions = new();

    internal AnimatorTransition(AnimatorState from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => m_conditions;
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source state at which the transition may leave.</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Blend length: in source-state lengths, or seconds with <see cref="FixedDuration"/>.</summary>
    public float Duration { get; set; }
    public bool FixedDuration { get; set; }
    /// <summary>For transitions from any state: whether the target may restart itself.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        m_conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float duration, bool fixedSeconds = false)
    {
        Duration = Math.Max(0f, duration);
        FixedDuration = fixedSeconds;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }
}
