using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the physics step: gravity, forces, contacts. The colliders on the object and
/// its children (up to the next body) move with it. Writing the transform directly teleports the body,
/// which carries on from the new place with the velocity it had.
/// </summary>
public sealed class RigidBody : Component
{
    float m_mass = 1f;
    Vector3 m_velocity;
    Vector3 m_angularVelocity;
    bool m_useGravity = true;
    float m_linearDrag;
    float m_angularDrag = 0.05f;
    bool m_kinematic;
    FreezeAxes m_freeze;

    internal PhysicsWorld m_world;
    internal JBody m_jitter;
    internal readonly List<Collider> m_colliders = new();
    internal int m_poseVersion = -1;
    internal Vector3 m_pendingForce;        // newtons, over the next step
    internal Vector3 m_pendingAcceleration; // over the next step
    internal Vector3 m_pendingTorque;       // newton-metres, over the next step
    internal Vector3 m_pendingAngularAcceleration;
    internal Vector3 m_pendingAngularImpulse;
    internal Vector3 m_pendingAngularVelocityChange;
    internal bool m_hasMoveTarget;
    internal Vector3 m_moveTarget;
    internal bool m_hasRotateTarget;
    internal Quaternion m_rotateTarget;
    internal Vector3 m_velocityBeforeStep;
    internal bool m_settingsDirty = true;

    /// <summary>Mass in kilograms; values at or below zero are raised to a small positive mass.</summary>
    public float Mass
    {
        get => m_mass;
        set
        {
            m_mass = Math.Max(value, 1e-5f);
            m_world?.RefreshMass(this);
        }
    }

    public Vector3 Velocity
    {
        get => m_jitter != null ? Convert.ToNumerics(m_jitter.Velocity) : m_velocity;
        set
        {
            m_velocity = Filter(value, FreezeAxes.PositionX);
            // A kinematic body moves only where game code sends it.
            if (m_jitter != null && !m_kinematic) m_jitter.Velocity = Convert.ToJitter(m_velocity);
        }
    }

    public float VelocityX { get => Velocity.X; set => Velocity = Velocity with { X = value }; }
    public float VelocityY { get => Velocity.Y; set => Velocity = Velocity with { Y = value }; }
    public float VelocityZ { get => Velocity.Z; set => Velocity = Velocity with { Z = value }; }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => m_jitter != null ? Convert.ToNumerics(m_jitter.AngularVelocity) : m_angularVelocity;
        set
        {
            m_angularVelocity = Filter(value, FreezeAxes.RotationX);
            if (m_jitter != null && !m_kinematic) m_jitter.AngularVelocity = Convert.ToJitter(m_angularVelocity);
        }
    }

    public bool UseGravity
    {
        get => m_useGravity;
        set { m_useGravity = value; SettingsChanged(); }
    }

    /// <summary>Linear drag per second: the velocity loses drag × step of itself every step.</summary>
    public float LinearDrag
    {
        get => m_linearDrag;
        set { m_linearDrag = Math.Max(0f, value); SettingsChanged(); }
    }

    public float AngularDrag
    {
        get => m_angularDrag;
        set { m_angularDrag = Math.Max(0f, value); SettingsChanged(); }
    }

    /// <summary>A kinematic body is moved by game code only; it pushes others and nothing pushes it.</summary>
    public bool IsKinematic
    {
        get => m_kinematic;
        set
        {
            if (m_kinematic == value) return;
            m_kinematic = value;
            m_world?.RefreshMotionType(this);
        }
    }

    public FreezeAxes Freeze
    {
        get => m_freeze;
        set
        {
            m_freeze = value & FreezeAxes.All;
            SettingsChanged();
            m_velocity = Filter(m_velocity, FreezeAxes.PositionX);
            m_angularVelocity = Filter(m_angularVelocity, FreezeAxes.RotationX);
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => m_jitter != null ? Convert.ToNumerics(m_jitter.Position) : Transform.Position;
        set
        {
            Transform.Position = value;
            m_hasMoveTarget = false;
            m_world?.PushPose(this);
        }
    }

    public Quaternion Rotation
    {
        get => m_jitter != null ? Convert.ToNumerics(m_jitter.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            m_hasRotateTarget = false;
            m_world?.PushPose(this);
        }
    }

    /// <summary>Teleports the body (same as setting <see cref="Position"/>).</summary>
    public void SetPosition(Vector3 position) => Position = position;

    public void SetRotation(Quaternion rotation) => Rotation = rotation;

    /// <summary>
    /// Moves to <paramref name="position"/> over the next physics step. A kinematic body sweeps there
    /// and pushes what it meets; a dynamic body is placed there and keeps its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        m_hasMoveTarget = true;
        m_moveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        m_hasRotateTarget = true;
        m_rotateTarget = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (m_kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: m_pendingForce += force; break;
            case ForceMode.Acceleration: m_pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / m_mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Torque about world axes; it acts through the body's inertia at the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (m_kinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: m_pendingTorque += torque; break;
            case ForceMode.Acceleration: m_pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: m_pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: m_pendingAngularVelocityChange += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>The velocity of the body's material at a world point (spin included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public bool IsInWorld => m_jitter != null;

    void SettingsChanged()
    {
        m_settingsDirty = true;
        m_world?.ApplySettings(this, SceneObject.Loop.Time.FixedDelta);
    }

    protected internal override void OnEnabled() => SceneObject.Loop.Physics.AddBody(this);
    protected internal override void OnDisabled() => m_world?.RemoveBody(this);

    // Keeps the velocity the body had while it is out of the world.
    internal void CacheState()
    {
        if (m_jitter == null) return;
        m_velocity = Convert.ToNumerics(m_jitter.Velocity);
        m_angularVelocity = Convert.ToNumerics(m_jitter.AngularVelocity);
    }

    internal Vector3 CachedVelocity => m_velocity;
    internal Vector3 CachedAngularVelocity => m_angularVelocity;

    internal MotionAxes AllowedMotion
    {
        get
        {
            var m = MotionAxes.All;
            if ((m_freeze & FreezeAxes.PositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((m_freeze & FreezeAxes.PositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((m_freeze & FreezeAxes.PositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((m_freeze & FreezeAxes.RotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((m_freeze & FreezeAxes.RotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((m_freeze & FreezeAxes.RotationZ) != 0) m &= ~MotionAxes.AngularZ;
            return m;
        }
    }

    // Clears the frozen components; `first` is the X flag of the position or rotation triple.
    Vector3 Filter(Vector3 v, FreezeAxes first)
    {
        int shift = first == FreezeAxes.PositionX ? 0 : 3;
        int f = (int)m_freeze >> shift;
        if ((f & 1) != 0) v.X = 0;
        if ((f & 2) != 0) v.Y = 0;
        if ((f & 4) != 0) v.Z = 0;
        return v;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
