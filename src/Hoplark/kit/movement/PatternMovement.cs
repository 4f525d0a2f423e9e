/*
 * Moves a transform through timed passes. Play and PlayBackwards go through Begin, which arms the
 * run state; OnUpdate then advances the timer and hands Apply a ratio from 0 to 1. Apply turns
 * that ratio into a rotation, scale, position or spline point, while DELAY writes nothing and only
 * waits. When a pass ends, OnUpdate starts the next loop or deactivates the movement and calls the
 * callback. Begin copies m_loops and m_reversed into running fields, so changing them mid-run
 * affects only a later Play or Stop.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace TLGameplay;

/// <summary>Animates one property of an object (rotation, scale, position or a place on a spline) over a shaped pass, with loops and ping-pong.</summary>
public sealed class PatternMovement : Component
{
    public enum TYPE { DELAY = 0, ROTATION = 1, SCALE = 2, POSITION = 3, SPLINE = 4 }
    public enum DirectionVector { UP = 0, DOWN = 1, FORWARD = 2, BACKWARD = 3, LEFT = 4, RIGHT = 5 }

    public TYPE m_type = TYPE.DELAY;
    public Vector3 m_initial = Vector3.Zero;
    public Vector3 m_end = Vector3.One;
    public bool m_pingpong;
    public bool m_reversed;
    public float m_duration;
    /// <summary>
    /// Counts the extra passes after the first: 0 runs once, 2 runs three times, and a negative
    /// count keeps looping because OnUpdate ends only at 0.
    /// </summary>
    public int m_loops;
    public AnimationCurve m_curve;
    /// <summary>
    /// Shifts the phase of a pass: the timer runs from this value to this value plus m_duration.
    /// </summary>
    public float m_initialTime;
    public float m_timeOffset;
    public bool m_playAtStart;
    public Spline m_spline;
    public DirectionVector m_rotationDirectionVector = DirectionVector.UP;
    public bool m_orientateToSplineDirection;
    public Color m_directionColour = new(0f, 1f, 0f, 1f);
    public float m_timer;
    public bool m_active;
    public bool m_internalReversed;
    public int m_currentLoops;
    public Action<float> m_callback;
    public float m_speedMultiplier = 1f;
    public Transform m_MovementTransform;

    public int Loops => m_loops;
    public TYPE PatternType => m_type;
    public TYPE GetPatternType() => m_type;
    public bool PlayAtStart => m_playAtStart;
    public float Duration => m_duration;
    public Vector3 Initial => m_initial;
    public Vector3 GetStart() => m_initial;
    public Vector3 End => m_end;
    public Vector3 GetEnd() => m_end;
    public Transform MovementTransform => m_MovementTransform ?? Transform;
    public DirectionVector RotationDirectionVector { get => m_rotationDirectionVector; set => m_rotationDirectionVector = value; }
    public bool Orientate { get => m_orientateToSplineDirection; set => m_orientateToSplineDirection = value; }

    protected override void OnWake()
    {
        // Beside a Pattern the movement gives up its self-start, loops, offset and ping-pong, so
        // OnStart leaves it idle until something calls Play.
        if (GetComponent<Pattern>() == null) return;
        m_playAtStart = false;
        m_loops = 0;
        m_timeOffset = 0f;
        m_pingpong = false;
    }

    protected override void OnStart()
    {
        if (m_playAtStart) Play(null, m_timeOffset, 1f);
    }

    public void Play(Action<float> callback, float timeOffset, float speedMultiplier) => Begin(callback, timeOffset, speedMultiplier, m_reversed);

    /// <summary>
    /// Flips the configured direction rather than forcing reverse, so a movement with m_reversed
    /// set runs forward here.
    /// </summary>
    public void PlayBackwards(Action<float> callback, float timeOffset, float speedMultiplier) => Begin(callback, timeOffset, speedMultiplier, !m_reversed);

    void Begin(Action<float> callback, float timeOffset, float speedMultiplier, bool reversed)
    {
        m_callback = callback;
        m_active = true;
        m_internalReversed = reversed;
        m_currentLoops = m_loops;
        m_timer = m_initialTime + timeOffset;
        m_speedMultiplier = speedMultiplier;
    }

    /// <summary>
    /// Ends the run without calling the callback. A reset restores m_initial, or the spline's
    /// start, even when the movement is reversed.
    /// </summary>
    public void Stop(bool reset)
    {
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset) return;
        var t = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION: t.LocalRotation = Rotation.Euler(m_initial); break;
            case TYPE.SCALE: t.LocalScale = m_initial; break;
            case TYPE.POSITION: t.LocalPosition = m_initial; break;
            case TYPE.SPLINE:
                if (m_spline != null) t.LocalPosition = m_spline.GetPoint(0f);
                t.LocalRotation = Quaternion.Identity;
                break;
        }
    }

    /// <summary>
    /// Keeps the timer, loops and direction, so setting m_active again resumes in place, whereas
    /// Play starts over.
    /// </summary>
    public void Pause() => m_active = false;

    protected override void OnUpdate()
    {
        if (!m_active) return;
        float end = m_duration + m_initialTime;
        if (m_timer < end)
        {
            m_timer += Time.Delta * m_speedMultiplier;
            float local = m_timer;
            // With m_initialTime 0.5 and m_duration 2 the timer runs from 0.5 to 2.5; at 2.2 this
            // gives 0.2, a ratio of 0.1, so the pass starts a quarter in and wraps round.
            if (local > m_duration && m_initialTime > 0f) local -= m_duration;
            // A pass of no length is over at once.
            float ratio = m_duration > 0f ? Math.Min(local / m_duration, 1f) : 1f;
            Apply(ratio);
        }
        if (m_timer >= end)
        {
            // The overshoot is carried into the next pass or handed to the callback, so chained
            // movements don't lose time to frame length.
            float left = m_timer - end;
            if (m_currentLoops != 0)
            {
                m_currentLoops -= 1;
                m_timer = m_initialTime + left;
                if (m_pingpong) m_internalReversed = !m_internalReversed;
            }
            else
            {
                // Cleared before the callback runs, so a callback that calls Play leaves the
                // movement active.
                m_active = false;
                m_callback?.Invoke(left);
            }
        }
    }

    void Apply(float ratio)
    {
        var t = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION: t.LocalRotation = Rotation.Euler(GetValue(ratio)); break;
            case TYPE.SCALE: t.LocalScale = GetValue(ratio); break;
            case TYPE.POSITION: t.LocalPosition = GetValue(ratio); break;
            case TYPE.SPLINE:
                if (m_spline == null) return;
                // Reverse mirrors the ratio before the curve, so the eased path is retraced
                // backwards.
                float d = Curve(m_internalReversed ? 1f - ratio : ratio);
                t.LocalPosition = m_spline.GetPoint(d);
                if (m_orientateToSplineDirection) SplineRotation(d);
                break;
        }
    }

    // Without an authored curve the pass is linear.
    float Curve(float ratio) => m_curve != null && m_curve.Length > 0 ? m_curve.Evaluate(ratio) : ratio;

    public Vector3 GetValue(float ratio)
    {
        // Reverse swaps the ends and leaves the ratio alone, so the curve eases from whichever end
        // comes first. With a squared curve, a ratio of 0.25 is 0.0625 of the way from that end.
        var from = m_internalReversed ? m_end : m_initial;
        var to = m_internalReversed ? m_initial : m_end;
        return from + (to - from) * Math.Clamp(Curve(ratio), 0f, 1f);
    }

    public void SplineRotation(float t)
    {
        var moved = MovementTransform;
        var up = UpOf((int)m_rotationDirectionVector, moved);
        moved.LookAt(moved.LocalPosition + GetSplineDirection(t), up);
    }

    public Vector3 GetSplineDirection(float t) => m_spline == null ? Vector3.Zero : Spline.Normalised(m_spline.GetVelocity(t));

    /// <summary>
    /// The numbers must match DirectionVector, whose value SplineRotation casts to int; any other
    /// number falls back to up.
    /// </summary>
    internal static Vector3 UpOf(int direction, Transform t) => direction switch
    {
        1 => -t.Up,
        2 => t.Forward,
        3 => -t.Forward,
        4 => -t.Right,
        5 => t.Right,
        _ => t.Up,
    };

    // ----- editor helpers -----
    static Vector3 Positive(Vector3 euler) => new(Wrap(euler.X), Wrap(euler.Y), Wrap(euler.Z));
    /// <summary>
    /// The remainder keeps the sign of its input, hence the added turn: -90 becomes 270, and 450
    /// becomes 90. A grabbed -10 is stored as 350, so GetValue turns the long way from 0.
    /// </summary>
    static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    public void GrabRotationInitial() => m_initial = Positive(Rotation.ToEuler(MovementTransform.LocalRotation));
    public void GrabRotationEnd() => m_end = Positive(Rotation.ToEuler(MovementTransform.LocalRotation));
    public void GrabScaleInitial() => m_initial = MovementTransform.LocalScale;
    public void GrabScaleEnd() => m_end = MovementTransform.LocalScale;
    public void SetPositionInitial(Vector3 v) => m_initial = v;
    public void SetPositionEnd(Vector3 v) => m_end = v;

    public void ApplyOffset(Vector3 v)
    {
        m_initial += v;
        m_end += v;
    }

    public void SetEditorValues(Color colour) => m_directionColour = colour;
    public Color GetSplineDirectionColour() => m_directionColour;
    public Vector3 GetSplinePoint(float t) => m_spline?.GetPoint(t) ?? Vector3.Zero;
    public int GetSplineCount() => m_spline?.CurveCount ?? 0;
    /// <summary>
    /// Null hands the movement back to the component's own transform.
    /// </summary>
    public void SetMovementTarget(Transform target) => m_MovementTransform = target;
    public void SetLoops(int n) => m_loops = n;
}
