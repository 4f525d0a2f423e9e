/*
 * Samples the pointer each frame in OnUpdate and keeps a unit direction in m_directionVec, which
 * OnFixedUpdate turns into force at the physics step. The length of the drag does not change the
 * force, and releasing the button sets the direction to zero.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

/// <summary>Drag steering: the drag from where the finger went down pushes the rigid body over the ground plane.</summary>
public sealed partial class InfinityControls : Component
{
    public float m_speed = 10f;
    public float m_rotationLerp = 0.5f;
    public Direction m_direction = Direction.NON_INVERT;
    public bool m_setLookAt;
    RigidBody m_body;
    Vector3 m_initialMousePress;
    Vector3 m_directionVec;
    Camera m_camera;

    protected override void OnWake()
    {
        m_body = GetComponent<RigidBody>();
        m_camera = Camera.Main;
    }

    /// <summary>
    /// The direction before the m_direction sign is applied.
    /// </summary>
    public Vector3 GetMoveDirecrtion() => m_directionVec;
    public float GetSpeed() => m_speed;

    protected override void OnUpdate()
    {
        if (Pointer.GetButtonDown(0)) m_initialMousePress = Viewport();
        if (Pointer.GetButton(0))
        {
            var diff = Viewport() - m_initialMousePress;
            // Normalising a zero vector gives NaN, so a press without a drag yields zero.
            diff = diff.Length() > 0.00001f ? Vector3.Normalize(diff) : Vector3.Zero;
            // Upward on the screen becomes +Z on the ground.
            m_directionVec = new Vector3(diff.X, 0f, diff.Y);
        }
        else m_directionVec = Vector3.Zero;
    }

    protected override void OnFixedUpdate() => MoveInDirection(m_directionVec);

    public void MoveInDirection(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-10f) return;
        float sign = (float)m_direction;
        m_body?.AddForce(dir * m_speed * sign * Time.FixedDelta);
        if (!m_setLookAt) return;
        var look = Rotation.LookRotation(new Vector3(dir.X * sign, 0f, dir.Z * sign));
        // At 0.5 each fixed step halves the remaining turn: 90 degrees, then 45, then 22.5.
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, look, m_rotationLerp);
    }

    Vector3 Viewport()
    {
        var p = Pointer.Position;
        return new Vector3(p.X / Math.Max(1, Screen.Width), p.Y / Math.Max(1, Screen.Height), 0f);
    }
}
