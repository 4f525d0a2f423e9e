using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision volume. It moves with the nearest <see cref="RigidBody"/> on its object or a parent;
/// without one it is static (game code may still move its transform). A trigger reports overlaps
/// through OnTriggerEnter/Stay/Exit and never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    static int s_nextId;

    bool m_isTrigger;
    Vector3 m_center;
    PhysicsMaterial m_material;

    internal readonly int m_id = Interlocked.Increment(ref s_nextId);
    internal PhysicsWorld m_world;          // set while the collider is in a world
    internal RigidBody m_body;              // the body it moves with, or null when static
    internal Jitter2.Dynamics.RigidBody m_static;   // its own static holder when it has no body
    internal ColliderShape m_shape;
    internal int m_poseVersion = -1;
    internal Vector3 m_scale;

    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger == value) return;
            m_isTrigger = value;
            m_world?.RebuildCollider(this);
        }
    }

    /// <summary>Offset of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            m_world?.RebuildCollider(this);
        }
    }

    /// <summary>The surface; <see cref="PhysicsMaterial.Default"/> when none is set.</summary>
    public PhysicsMaterial Material
    {
        get => m_material ?? PhysicsMaterial.Default;
        set => m_material = value;
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody AttachedBody => m_body;

    public SceneObject Object => SceneObject;

    protected internal override void OnEnabled() => SceneObject.Loop.Physics.AddCollider(this);
    protected internal override void OnDisabled() => m_world?.RemoveCollider(this);

    /// <summary>Call after changing a size: the volume in the world is rebuilt.</summary>
    protected void GeometryChanged() => m_world?.RebuildCollider(this);

    /// <summary>The primitive at the origin, sized by <paramref name="scale"/>, and the local turn it needs.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion turn);

    internal static float Positive(float v) => Math.Max(Math.Abs(v), 1e-4f);
}
