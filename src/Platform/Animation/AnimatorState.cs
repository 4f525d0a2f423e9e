namespace Engine.Animation;

/// <summary>A named state of a layer: its length, looping, speed, clip, events and outgoing transitions.</summary>
public sealed class AnimatorState
{
    readonly List<AnimationEvent> m_events = new();
    readonly List<AnimatorTransition> m_transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, float length, bool loop)
    {
        Layer = layer;
        Name = name;
        Hash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public int Hash { get; }
    public int FullPathHash { get; }
    /// <summary>Seconds of one pass at speed 1; a state without a clip may be 0 long.</summary>
    public float Length { get; private set; }
    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;
    public string Tag { get; set; } = "";
    public AnimationClip Clip { get; private set; }

    public IReadOnlyList<AnimationEvent> Events => m_events;
    public IReadOnlyList<AnimatorTransition> Transitions => m_transitions;

    /// <summary>Plays <paramref name="clip"/> in this state; the state takes the clip's length.</summary>
    public AnimatorState WithClip(AnimationClip clip)
    {
        Clip = clip;
        if (clip != null) Length = clip.Length;
        return this;
    }

    public AnimatorState WithSpeed(float speed)
    {
        Speed = speed;
        return this;
    }

    /// <summary>An event at <paramref name="normalizedTime"/> (0..1) of every pass, bound by name on the animator.</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName) =>
        AddEvent(new AnimationEvent { NormalizedTime = normalizedTime, FunctionName = functionName });

    /// <summary>An event at <paramref name="normalizedTime"/> that calls <paramref name="handler"/>.</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName, Action handler) =>
        AddEvent(new AnimationEvent { NormalizedTime = normalizedTime, FunctionName = functionName, Handler = handler == null ? null : _ => handler() });

    public AnimatorState AddEvent(AnimationEvent e)
    {
        if (e == null) throw new ArgumentNullException(nameof(e));
        int i = 0;
        while (i < m_events.Count && m_events[i].NormalizedTime <= e.NormalizedTime) i++;
        m_events.Insert(i, e);
        return this;
    }

    /// <summary>A transition from this state to <paramref name="to"/>, tested in the order added.</summary>
    public AnimatorTransition AddTransition(AnimatorState to)
    {
        if (to == null) throw new ArgumentNullException(nameof(to));
        var t = new AnimatorTransition(this, to);
        m_transitions.Add(t);
        return t;
    }

    /// <summary>Normalised time after <paramref name="seconds"/> in the state.</summary>
    internal float Normalize(float seconds) => Length > 0f ? seconds / Length : (seconds > 0f ? 1f : 0f);

    public override string ToString() => Name;
}
