/*
 * Draws uniform random points, by rejection in the sphere and axis by axis in the box.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>Random points inside a sphere collider or a box of bounds.</summary>
public static class ColliderExtension
{
    public static Vector3 RandomPointInSphere(this SphereCollider collider)
    {
        Vector3 p;
        // Draws from the enclosing cube until a point falls inside the unit sphere, about 52% of
        // tries; scaling corner points inwards instead would crowd some directions.
        do p = new Vector3(Random.Shared.NextSingle() * 2f - 1f, Random.Shared.NextSingle() * 2f - 1f, Random.Shared.NextSingle() * 2f - 1f);
        while (p.LengthSquared() > 1f);
        return collider.Transform.Position + p * (collider.Radius * collider.Transform.LocalScale.X);
    }

    public static Vector3 RandomPointInBounds(this Bounds bounds) => new(
        Between(bounds.Min.X, bounds.Max.X),
        Between(bounds.Min.Y, bounds.Max.Y),
        Between(bounds.Min.Z, bounds.Max.Z));

    static float Between(float min, float max) => min + Random.Shared.NextSingle() * (max - min);
}
