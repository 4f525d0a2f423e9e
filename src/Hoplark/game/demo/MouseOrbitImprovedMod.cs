/*
 * Pointer drags become yaw and pitch, scrolling becomes distance, and both place the camera around
 * the target. OnStart takes the angles from the current rotation; OnLateUpdate then changes them
 * only while button 0 is held. Angles and distance persist between frames, so a new drag continues
 * from the last view.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;

/// <summary>A demonstration camera that orbits its target while the pointer is held, pulled in front of anything in the way.</summary>
public sealed class MouseOrbitImprovedMod : Component
{
    public Transform target;
    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float Yoffset;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    RigidBody m_rigidbody;
    float x;
    float y;
    bool Rotate;
    Vector3 ModPosition;

    protected override void OnStart()
    {
        var e = Rotation.ToEuler(Transform.Rotation);
        x = e.Y;
        y = e.X;
        m_rigidbody = GetComponent<RigidBody>();
        if (m_rigidbody != null) m_rigidbody.Freeze |= FreezeAxes.Rotation;
    }

    protected override void OnLateUpdate()
    {
        // Read before the early return, so a release is noticed even while there is no target.
        if (Pointer.GetButtonDown(0)) Rotate = true;
        if (Pointer.GetButtonUp(0)) Rotate = false;
        if (target == null || target.SceneObject.IsDestroyed || !Rotate) return;

        x += DemoAxes.GetAxis(DemoAxes.MOUSE_X) * xSpeed * distance * 0.02f;
        y -= DemoAxes.GetAxis(DemoAxes.MOUSE_Y) * ySpeed * 0.02f;
        // Wrapping comes before the clamp: 370 becomes 10, which the default limits of -20 to 80
        // leave alone.
        if (y < -360f) y += 360f;
        if (y > 360f) y -= 360f;
        y = Mathf.Clamp(y, yMinLimit, yMaxLimit);
        var rotation = Rotation.Euler(y, x, 0f);
        distance = Mathf.Clamp(distance - DemoAxes.GetAxis(DemoAxes.MOUSE_SCROLLWHEEL) * 5f, distanceMin, distanceMax);

        var from = target.Position;
        var towards = Transform.Position - from;
        // The length test keeps Normalize from dividing by zero when camera and target coincide.
        if (towards.LengthSquared() > 1e-8f && SceneObject.Loop.Physics.Raycast(from, Vector3.Normalize(towards), out var hit, towards.Length()))
            distance -= hit.Distance;

        // Yoffset is added after the rotation, so it stays vertical at any pitch.
        ModPosition = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position + new Vector3(0f, Yoffset, 0f);
        Transform.Rotation = rotation;
        Transform.Position = ModPosition;
    }
}
