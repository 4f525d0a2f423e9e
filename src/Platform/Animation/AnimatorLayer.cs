namespace Engine.Animation;

/// <summary>
/// One layer of an animator: its states and any-state transitions, and what it plays now (the current
/// state, and during a blend the next state and the blend's progress).
/// </summary>
public sealed class AnimatorLayer
{
    readonly List<AnimatorState> m_states = new();
    readonly Dictionary<int, AnimatorState> m_byHash = new();
    readonly List<AnimatorTransition> m_anyState = new();

    internal AnimatorLayer(Animator animator, string name, int index)
    {
        Animator = animator;
        Name = name;
        Index = index;
    }

    public Animator Animator { get; }
    public string Name { get; }
    public int Index { get; }
    public float Weight { get; set; } = 1f;
    public IReadOnlyList<AnimatorState> States => m_states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => m_anyState;
    AnimatorState m_default;
    bool m_stepped;

    /// <summary>The state entered at start and on a reset; the first state added unless set.</summary>
    public AnimatorState DefaultState
    {
        get => m_default;
        set
        {
            m_default = value;
            // A layer still being built (never advanced) starts in its default state at once.
            if (!m_stepped && value != null) Enter(value, 0f);
        }
    }

    // ----- what plays now -----
    public AnimatorState Current { get; private set; }
    /// <summary>Seconds into the current state (at its own speed).</summary>
    public float CurrentTime { get; private set; }
    public AnimatorState Next { get; private set; }
    public float NextTime { get; private set; }
    public bool InTransition => Next != null;
    float m_blendElapsed;
    float m_blendDuration;
    bool m_currentFresh;
    bool m_nextFresh;

    /// <summary>Blend progress 0..1 toward <see cref="Next"/>; 0 outside a transition.</summary>
    public float BlendWeight => Next == null ? 0f : m_blendDuration <= 0f ? 1f : Math.Clamp(m_blendElapsed / m_blendDuration, 0f, 1f);

    public float CurrentNormalizedTime => Current?.Normalize(CurrentTime) ?? 0f;
    public float NextNormalizedTime => Next?.Normalize(NextTime) ?? 0f;

    public AnimatorState AddState(string name, float length = 0f, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        var state = new AnimatorState(this, name, length, loop);
        if (m_byHash.ContainsKey(state.Hash)) throw new InvalidOperationException($"Layer '{Name}' already has a state '{name}'.");
        m_states.Add(state);
        m_byHash.Add(state.Hash, state);
        if (m_default == null) DefaultState = state;
        return state;
    }

    /// <summary>A state with <paramref name="clip"/>, named after it unless <paramref name="name"/> is given.</summary>
    public AnimatorState AddState(AnimationClip clip, bool loop = false, string name = null) =>
        AddState(name ?? clip.Name, clip.Length, loop).WithClip(clip);

    public AnimatorState GetState(string name) => GetState(Animator.StringToHash(name));

    public AnimatorState GetState(int hash)
    {
        if (m_byHash.TryGetValue(hash, out var s)) return s;
        foreach (var st in m_states)
            if (st.FullPathHash == hash) return st;
        return null;
    }

    public bool HasState(int hash) => GetState(hash) != null;

    /// <summary>A transition tested from whichever state plays, before the state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        if (to == null) throw new ArgumentNullException(nameof(to));
        var t = new AnimatorTransition(null, to);
        m_anyState.Add(t);
        return t;
    }

    // ----- playback -----

    internal void Reset()
    {
        Next = null;
        Current = DefaultState;
        CurrentTime = 0f;
        m_currentFresh = true;
    }

    /// <summary>Jumps to <paramref name="state"/>; a NaN or negative-infinite time keeps the place when it already plays.</summary>
    internal void Enter(AnimatorState state, float normalizedTime)
    {
        bool keep = float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime);
        if (keep && state == Current && Next == null) return;
        Next = null;
        Current = state;
        CurrentTime = keep ? 0f : Math.Max(0f, normalizedTime) * state.Length;
        m_currentFresh = true;
    }

    internal void BeginBlend(AnimatorState to, float seconds, float normalizedOffset)
    {
        if (Current == null || seconds <= 0f)
        {
            Enter(to, float.IsNegativeInfinity(normalizedOffset) ? 0f : normalizedOffset);
            return;
        }
        // A blend that starts while another runs: the one being blended in takes over as the source.
        if (Next != null)
        {
            Current = Next;
            CurrentTime = NextTime;
            m_currentFresh = m_nextFresh;
        }
        Next = to;
        NextTime = float.IsNegativeInfinity(normalizedOffset) || float.IsNaN(normalizedOffset) ? 0f : Math.Max(0f, normalizedOffset) * to.Length;
        m_nextFresh = true;
        m_blendElapsed = 0f;
        m_blendDuration = seconds;
    }

    internal void Step(float dt)
    {
        m_stepped = true;
        if (Current == null) return;
        float speed = Animator.Speed;

        float before = CurrentNormalizedTime;
        CurrentTime = Math.Max(0f, CurrentTime + dt * speed * Current.Speed);
        FireEvents(Current, m_currentFresh ? before - 1e-6f : before, CurrentNormalizedTime);
        m_currentFresh = false;

        if (Next != null)
        {
            float nb = NextNormalizedTime;
            NextTime = Math.Max(0f, NextTime + dt * speed * Next.Speed);
            FireEvents(Next, m_nextFresh ? nb - 1e-6f : nb, NextNormalizedTime);
            m_nextFresh = false;
            m_blendElapsed += Math.Abs(dt * speed);
            if (m_blendElapsed >= m_blendDuration)
            {
                Current = Next;
                CurrentTime = NextTime;
                Next = null;
            }
            return;
        }

        var taken = FindTransition(before, CurrentNormalizedTime);
        if (taken == null) return;
        Animator.ConsumeTriggers(taken);
        float seconds = taken.FixedDuration ? taken.Duration : taken.Duration * Current.Length;
        BeginBlend(taken.To, seconds, 0f);
    }

    AnimatorTransition FindTransition(float before, float after)
    {
        foreach (var t in m_anyState)
        {
            if (t.To == Current && !t.CanTransitionToSelf) continue;
            if (Passes(t, before, after)) return t;
        }
        // Indexed, not foreach: an enumerator of a read-only list is boxed every frame.
        var own = Current.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], before, after)) return own[i];
        return null;
    }

    bool Passes(AnimatorTransition t, float before, float after)
    {
        if (t.HasExitTime)
        {
            bool reached;
            if (Current.Loop && t.ExitTime < 1f)
            {
                // Each pass of a looping state crosses the exit time once.
                float a = before - t.ExitTime, b = after - t.ExitTime;
                reached = b >= 0f && (MathF.Floor(b) > MathF.Floor(a) || a < 0f);
            }
            else
            {
                reached = after >= t.ExitTime;
            }
            if (!reached) return false;
        }
        else if (t.Conditions.Count == 0)
        {
            return false; // a transition with neither an exit time nor a condition never fires
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!conditions[i].Holds(Animator.FindParameter(conditions[i].Hash))) return false;
        return true;
    }

    void FireEvents(AnimatorState state, float from, float to)
    {
        var events = state.Events;
        if (events.Count == 0 || to <= from) return;
        if (!state.Loop)
        {
            for (int i = 0; i < events.Count; i++)
                if (events[i].NormalizedTime > from && events[i].NormalizedTime <= to) Animator.Fire(events[i], state);
            return;
        }
        // Looping: an event fires once in every pass the step crossed.
        int firstPass = (int)MathF.Floor(Math.Max(from, 0f));
        int lastPass = (int)MathF.Floor(to);
        if (lastPass - firstPass > 16) firstPass = lastPass - 16; // a huge step fires a bounded number
        for (int pass = firstPass; pass <= lastPass; pass++)
            for (int i = 0; i < events.Count; i++)
            {
                float at = pass + events[i].NormalizedTime;
                if (at > from && at <= to) Animator.Fire(events[i], state);
            }
    }

    /// <summary>Place in the state's clip, in clip seconds.</summary>
    internal static float ClipTime(AnimatorState state, float stateSeconds)
    {
        float len = state.Length;
        if (len <= 0f) return 0f;
        return state.Loop ? Mathf.Repeat(stateSeconds, len) : Math.Min(stateSeconds, len);
    }

    public override string ToString() => Name;
}
