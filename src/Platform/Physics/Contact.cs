using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A contact between two colliders as one side sees it. The engine reuses the instance for the next
/// step of the same pair: read it during the call and copy what you keep.
/// </summary>
public sealed class Contact
{
    internal readonly List<Vector3> m_points = new(4);

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; internal set; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody RigidBody => Collider?.AttachedBody;

    public SceneObject SceneObject => Collider?.SceneObject;
    public Transform Transform => Collider?.Transform;

    /// <summary>The other object's tag.</summary>
    public string Tag => Collider?.Tag;

    /// <summary>Unit direction from the other collider towards this one: where the contact pushes this side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>World contact points of this step (up to four).</summary>
    public IReadOnlyList<Vector3> Points => m_points;

    public int PointCount => m_points.Count;

    /// <summary>The first contact point, or the last known one.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>This side's velocity minus the other's, as they were before the step that produced this contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse (newton-seconds) the contact gave this side during the step, friction included; zero on exit.</summary>
    public Vector3 Impulse { get; internal set; }

    public override string ToString() => $"{ThisCollider?.Name} touching {Collider?.Name} (impulse {Impulse.Length():F2})";
}
