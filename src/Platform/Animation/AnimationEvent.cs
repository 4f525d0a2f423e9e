namespace Engine.Animation;

/// <summary>
/// A call at a normalised time of a state. The handler is bound directly, or by name through
/// <see cref="Animator.BindEvent(string, Action{AnimationEvent})"/>; nothing is looked up by reflection.
/// </summary>
public sealed class AnimationEvent
{
    public string FunctionName { get; init; } = "";
    /// <summary>Where in a pass of the state it fires, 0..1.</summary>
    public float NormalizedTime { get; init; }
    public string StringParameter { get; init; } = "";
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    /// <summary>Bound handler; when null the animator's binding of <see cref="FunctionName"/> is called.</summary>
    public Action<AnimationEvent> Handler { get; init; }

    /// <summary>The state this event fired on, set as it fires.</summary>
    public AnimatorState State { get; internal set; }
    public Animator Animator { get; internal set; }
}
