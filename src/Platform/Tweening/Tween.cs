namespace Engine.Tweening;

/// <summary>
/// One blend of a value over time on the loop's tween runner: a delay, then passes of
/// <see cref="Duration"/> seconds shaped by an ease, repeated by the loop settings. Configured fluently;
/// the starting value is read when the first pass begins.
/// </summary>
public sealed class Tween
{
    readonly TweenRunner m_runner;
    readonly Action m_begin;
    readonly Action<float> m_apply;
    Func<float, float> m_customEase;
    Action m_onStart, m_onUpdate, m_onStepComplete, m_onComplete, m_onKill;
    float m_delayElapsed;
    bool m_begun;

    internal Tween(TweenRunner runner, object target, float duration, Action begin, Action<float> apply)
    {
        m_runner = runner;
        Target = target;
        Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        m_begin = begin;
        m_apply = apply;
    }

    /// <summary>What the tween animates; tweens on a destroyed object stop quietly.</summary>
    public object Target { get; private set; }
    public float Duration { get; }
    public float Delay { get; private set; }
    /// <summary>Out-quad unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Passes to play; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool Unscaled { get; private set; }
    /// <summary>This tween's own speed factor (2 is twice as fast).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds into the current pass.</summary>
    public float Elapsed { get; private set; }
    public int CompletedLoops { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>Still on the runner: neither completed nor killed.</summary>
    public bool IsActive { get; internal set; } = true;
    public bool IsPlaying => IsActive && !IsPaused;
    /// <summary>Past its delay.</summary>
    public bool HasStarted => m_begun;

    // ----- configuration -----

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        m_customEase = null;
        return this;
    }

    /// <summary>A custom shape (an animation curve's Evaluate, say) in place of the named eases.</summary>
    public Tween SetEase(Func<float, float> ease)
    {
        m_customEase = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1: for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Runs on real time, whatever the global time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween SetTimeScale(float scale)
    {
        TimeScale = float.IsNaN(scale) ? 1f : Math.Max(0f, scale);
        return this;
    }

    /// <summary>What <see cref="TweenRunner.Kill(object, bool)"/> finds this tween by.</summary>
    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    public Tween OnStart(Action action) { m_onStart = action; return this; }
    public Tween OnUpdate(Action action) { m_onUpdate = action; return this; }
    /// <summary>After every pass.</summary>
    public Tween OnStepComplete(Action action) { m_onStepComplete = action; return this; }
    public Tween OnComplete(Action action) { m_onComplete = action; return this; }
    /// <summary>When the tween leaves the runner for any reason but a destroyed target.</summary>
    public Tween OnKill(Action action) { m_onKill = action; return this; }

    // ----- control -----

    public void Pause()
    {
        if (IsActive) IsPaused = true;
    }

    public void Play()
    {
        if (IsActive) IsPaused = false;
    }

    /// <summary>Back to the start of the first pass (and of the delay, unless told not to) and playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive)
        {
            IsActive = true;
            IsComplete = false;
            m_runner.Readd(this);
        }
        IsPaused = false;
        CompletedLoops = 0;
        Elapsed = 0f;
        m_delayElapsed = includeDelay ? 0f : Delay;
        if (m_begun) Apply(0f);
    }

    /// <summary>Jumps to the end of the last pass, completes and leaves the runner. Infinite loops end their current pass.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetGone()) { Drop(); return; }
        if (!m_begun) Begin();
        bool backwards = LoopType == LoopType.Yoyo && (Loops < 0 ? CompletedLoops % 2 == 1 : (Loops - 1) % 2 == 1);
        ApplyEased(backwards ? 0f : 1f);
        Finish();
    }

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        IsActive = false;
        Invoke(m_onKill, "kill");
    }

    // ----- running -----

    /// <summary>Steps the tween by its runner's frame; false once it left the runner.</summary>
    internal bool Step(TimeState time)
    {
        if (!IsActive) return false;
        if (TargetGone()) { Drop(); return false; }
        if (IsPaused) return true;

        float dt = (Unscaled ? time.UnscaledDelta : time.Delta) * TimeScale;
        if (!m_begun)
        {
            m_delayElapsed += dt;
            if (m_delayElapsed < Delay) return true;
            dt = m_delayElapsed - Delay;
            Begin();
            if (!IsActive) return false;
        }
        Advance(dt);
        return IsActive;
    }

    void Begin()
    {
        m_begun = true;
        try { m_begin?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Tween start"); }
        Invoke(m_onStart, "start");
    }

    void Advance(float dt)
    {
        if (Duration <= 0f)
        {
            // A zero-length tween shows its end at once; looping for ever it holds there.
            if (Loops < 0) { Apply(1f); Invoke(m_onUpdate, "update"); return; }
            CompletedLoops = Loops - 1;
            ApplyEased(LoopType == LoopType.Yoyo && (Loops - 1) % 2 == 1 ? 0f : 1f);
            Invoke(m_onUpdate, "update");
            Finish();
            return;
        }

        Elapsed += dt;
        while (Elapsed >= Duration)
        {
            bool finalPass = Loops > 0 && CompletedLoops + 1 >= Loops;
            if (finalPass)
            {
                Elapsed = Duration;
                Apply(1f);
                CompletedLoops++;
                Invoke(m_onUpdate, "update");
                Invoke(m_onStepComplete, "step");
                Finish();
                return;
            }
            Elapsed -= Duration;
            CompletedLoops++;
            Invoke(m_onStepComplete, "step");
            if (!IsActive) return;
        }
        Apply(Elapsed / Duration);
        Invoke(m_onUpdate, "update");
    }

    /// <summary>Shows progress <paramref name="fraction"/> of the current pass.</summary>
    void Apply(float fraction)
    {
        bool backwards = LoopType == LoopType.Yoyo && CompletedLoops % 2 == 1;
        ApplyEased(backwards ? 1f - fraction : fraction);
    }

    void ApplyEased(float t)
    {
        float e;
        try { e = m_customEase != null ? m_customEase(t) : Easing.Evaluate(Ease, t); }
        catch (Exception ex) { Log.Exception(ex, "Tween ease"); e = t; }
        try { m_apply?.Invoke(e); }
        catch (Exception ex) { Log.Exception(ex, "Tween apply"); }
    }

    void Finish()
    {
        if (!IsActive) return;
        IsActive = false;
        IsComplete = true;
        Invoke(m_onComplete, "completion");
        Invoke(m_onKill, "kill");
    }

    /// <summary>The target was destroyed: leave without touching it or calling anyone.</summary>
    void Drop() => IsActive = false;

    bool TargetGone() => Target switch
    {
        Transform t => t.SceneObject == null || t.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    void Invoke(Action a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"Tween {what} callback"); }
    }
}
