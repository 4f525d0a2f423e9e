using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Runs the loop's tweens once per frame, after the routines. Makes move, scale, rotation, value and
/// colour tweens, and kills them by target.
/// </summary>
public sealed class TweenRunner
{
    readonly EngineLoop m_loop;
    readonly List<Tween> m_tweens = new();
    readonly List<Tween> m_added = new();
    bool m_ticking;

    internal TweenRunner(EngineLoop loop) => m_loop = loop;

    /// <summary>Tweens on the runner (playing, paused or waiting out a delay).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in m_tweens) if (t.IsActive) n++;
            foreach (var t in m_added) if (t.IsActive) n++;
            return n;
        }
    }

    internal void Tick()
    {
        m_ticking = true;
        try
        {
            var time = m_loop.Time;
            for (int i = 0; i < m_tweens.Count; i++)
            {
                var t = m_tweens[i];
                try { t.Step(time); }
                catch (Exception e)
                {
                    Log.Exception(e, "Tween");
                    t.IsActive = false;
                }
            }
        }
        finally
        {
            m_ticking = false;
        }
        m_tweens.RemoveAll(static t => !t.IsActive);
        if (m_added.Count > 0)
        {
            foreach (var t in m_added) if (t.IsActive && !m_tweens.Contains(t)) m_tweens.Add(t);
            m_added.Clear();
        }
    }

    Tween Add(Tween t)
    {
        // Made during a frame's tweens (by a callback): it starts running next frame.
        if (m_ticking) m_added.Add(t);
        else m_tweens.Add(t);
        return t;
    }

    internal void Readd(Tween t)
    {
        if (!m_tweens.Contains(t) && !m_added.Contains(t)) Add(t);
    }

    // ----- transforms -----

    public Tween Move(Transform target, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(new Tween(this, target, duration, () => from = target.Position, e => target.Position = Vector3.Lerp(from, to, e)));
    }

    public Tween LocalMove(Transform target, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(new Tween(this, target, duration, () => from = target.LocalPosition, e => target.LocalPosition = Vector3.Lerp(from, to, e)));
    }

    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(new Tween(this, target, duration, () => from = target.LocalScale, e => target.LocalScale = Vector3.Lerp(from, to, e)));
    }

    public Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>World rotation to the Euler angles <paramref name="toEuler"/> (degrees).</summary>
    public Tween Rotate(Transform target, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        RotateCore(target, toEuler, duration, mode, local: false);

    public Tween LocalRotate(Transform target, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        RotateCore(target, toEuler, duration, mode, local: true);

    Tween RotateCore(Transform target, Vector3 toEuler, float duration, RotateMode mode, bool local)
    {
        Quaternion fromQ = Quaternion.Identity;
        Vector3 fromE = default;
        var toQ = Engine.Rotation.Euler(toEuler);
        return Add(new Tween(this, target, duration,
            () =>
            {
                fromQ = local ? target.LocalRotation : target.Rotation;
                fromE = Unwrap(local ? target.LocalEulerAngles : target.EulerAngles, toEuler);
            },
            e =>
            {
                var q = mode == RotateMode.Euler ? Engine.Rotation.Euler(Vector3.Lerp(fromE, toEuler, e)) : Quaternion.Slerp(fromQ, toQ, e);
                if (local) target.LocalRotation = q;
                else target.Rotation = q;
            }));
    }

    /// <summary>Each angle of <paramref name="from"/> moved by whole turns to lie within half a turn of <paramref name="to"/>.</summary>
    static Vector3 Unwrap(Vector3 from, Vector3 to) => new(Near(from.X, to.X), Near(from.Y, to.Y), Near(from.Z, to.Z));

    static float Near(float a, float b) => b + Mathf.DeltaAngle(b, a);

    /// <summary>
    /// A rotation swinging for ever between two local Euler poses (degrees), there and back: each way
    /// takes <paramref name="duration"/> seconds. It starts at <paramref name="fromEuler"/>.
    /// </summary>
    public Tween RotateLoop(Transform target, Vector3 fromEuler, Vector3 toEuler, float duration, Ease ease = Ease.InOutSine) =>
        Add(new Tween(this, target, duration,
            null,
            e => target.LocalRotation = Engine.Rotation.Euler(Vector3.Lerp(fromEuler, toEuler, e))))
        .SetEase(ease).SetLoops(-1, LoopType.Yoyo);

    // ----- values -----

    /// <summary>A float read through <paramref name="getter"/> when it starts and written through <paramref name="setter"/>.</summary>
    public Tween Value(Func<float> getter, Action<float> setter, float to, float duration)
    {
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        float from = 0f;
        return Add(new Tween(this, setter.Target, duration, () => from = getter(), e => setter(from + (to - from) * e)));
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, written through <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        return Add(new Tween(this, setter.Target, duration, null, e => setter(from + (to - from) * e)));
    }

    public Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        Vector3 from = default;
        return Add(new Tween(this, setter.Target, duration, () => from = getter(), e => setter(Vector3.Lerp(from, to, e))));
    }

    /// <summary>A colour blended channel by channel (alpha included).</summary>
    public Tween Color(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        Color from = default;
        return Add(new Tween(this, setter.Target, duration, () => from = getter(), e => setter(new Color(
            from.R + (to.R - from.R) * e,
            from.G + (to.G - from.G) * e,
            from.B + (to.B - from.B) * e,
            from.A + (to.A - from.A) * e))));
    }

    /// <summary>Only the alpha of a colour.</summary>
    public Tween Fade(Func<Color> getter, Action<Color> setter, float toAlpha, float duration)
    {
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        float from = 0f;
        return Add(new Tween(this, setter.Target, duration, () => from = getter().A, e => setter(getter() with { A = from + (toAlpha - from) * e })));
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (a tween of nothing that only completes).</summary>
    public Tween DelayedCall(float seconds, Action action) =>
        Add(new Tween(this, action?.Target, 0f, null, null)).SetDelay(seconds).OnComplete(action);

    // ----- finding and killing -----

    /// <summary>Kills the tweens of <paramref name="target"/> (an object also matches its transform's); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        foreach (var t in Snapshot())
        {
            if (!t.IsActive || !Matches(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (var t in Snapshot())
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in m_tweens) if (t.IsActive && Matches(t, target)) return true;
        foreach (var t in m_added) if (t.IsActive && Matches(t, target)) return true;
        return false;
    }

    public int Pause(object target)
    {
        int n = 0;
        foreach (var t in Snapshot()) if (t.IsActive && Matches(t, target)) { t.Pause(); n++; }
        return n;
    }

    public int Play(object target)
    {
        int n = 0;
        foreach (var t in Snapshot()) if (t.IsActive && Matches(t, target)) { t.Play(); n++; }
        return n;
    }

    static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject o && ReferenceEquals(t.Target, o.Transform));

    Tween[] Snapshot() => [.. m_tweens, .. m_added];
}
