using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    public Vector3 Point { get; internal set; }

    /// <summary>Surface normal at the hit; zero when the ray started inside the collider.</summary>
    public Vector3 Normal { get; internal set; }

    public float Distance { get; internal set; }

    public readonly RigidBody RigidBody => Collider?.AttachedBody;
    public readonly Transform Transform => Collider?.Transform;
    public readonly SceneObject SceneObject => Collider?.SceneObject;

    public override readonly string ToString() => Collider == null ? "no hit" : $"{Collider.Name} at {Distance:F3}";
}
