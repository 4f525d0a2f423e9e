/*
 * Tests one object against a list, with a cheap distance check before the physics engine's
 * penetration test.
 */
using Engine;
using Engine.Physics;

/// <summary>Whether a spawned object's collider overlaps any of the others near it.</summary>
public static class CollisionHelper
{
    public static bool DoesIntersectWithOtherSpawnedObjects(SceneObject target, List<SceneObject> objectsToCheck, float distance = float.MaxValue)
    {
        var own = target?.GetComponent<Collider>();
        // An object without a collider counts as intersecting, even when the list is null.
        if (own == null) return true;
        if (objectsToCheck == null) return false;
        var physics = target.Loop.Physics;
        // Squared to match DistanceSquared: 3 becomes 9. The default overflows to infinity, so it
        // excludes no finite distance. Distances run between object positions, not surfaces.
        float limit = distance * distance;
        var at = target.Transform.Position;
        foreach (var other in objectsToCheck)
        {
            if (other == null || other.IsDestroyed || other == target) continue;
            if (System.Numerics.Vector3.DistanceSquared(at, other.Transform.Position) >= limit) continue;
            var collider = other.GetComponent<Collider>();
            if (collider == null) continue;
            if (physics.ComputePenetration(own, collider, out _, out _)) return true;
        }
        return false;
    }
}
