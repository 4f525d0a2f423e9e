/*
 * Records position and time when the pointer goes down and judges the stroke once, on release.
 * Speed and distance must both exceed their minimums before the direction is compared with the
 * four axes, and at most one event is raised.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>
/// Turns a fast, long enough pointer stroke into one of four swipe events. The horizontal pair is reversed:
/// a stroke towards −x raises the right swipe.
/// </summary>
public sealed class SwipeDetector : Component
{
    public float m_maxAngleDiff = 45f;
    public float m_minDist = 60f;
    public float m_minSpeed = 1500f;
    public UIEvent m_onSwipeUp = new();
    public UIEvent m_onSwipeDown = new();
    public UIEvent m_onSwipeLeft = new();
    public UIEvent m_onSwipeRight = new();
    Vector2 m_startPos;
    float m_mouseDownTime;

    protected override void OnUpdate()
    {
        if (Pointer.GetButtonDown(0))
        {
            m_startPos = Pointer.Position;
            m_mouseDownTime = Time.Now;
        }
        if (!Pointer.GetButtonUp(0)) return;
        var d = Pointer.Position - m_startPos;
        float dist = d.Length();
        float held = Time.Now - m_mouseDownTime;
        // Press and release within one frame count as infinitely fast, which avoids dividing by
        // zero and leaves the decision to the distance.
        float speed = held > 0f ? dist / held : float.PositiveInfinity;
        // A 300 unit stroke in 0.1 s has speed 3000 and passes the default 1500; over 0.3 s it has
        // 1000 and is dropped.
        if (!(speed > m_minSpeed) || !(dist > m_minDist)) return;
        var u = dist > 0.00001f ? d / dist : Vector2.Zero;
        float alpha = Angle(u, new Vector2(-1f, 0f));
        // Horizontal is tested first, so it wins where a tolerance above 45 makes the sectors
        // overlap.
        if (alpha < m_maxAngleDiff) m_onSwipeRight.Invoke();
        else if (180f - alpha < m_maxAngleDiff) m_onSwipeLeft.Invoke();
        else
        {
            float beta = Angle(u, new Vector2(0f, 1f));
            if (beta < m_maxAngleDiff) m_onSwipeUp.Invoke();
            else if (180f - beta < m_maxAngleDiff) m_onSwipeDown.Invoke();
        }
    }

    static float Angle(Vector2 a, Vector2 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f)) * 180f / MathF.PI;
    }
}
