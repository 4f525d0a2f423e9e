/*
 * Answers rays and sphere overlaps from Jitter's broad-phase tree, and tests collider pairs with
 * the narrow phase alone. Rays and spheres see the poses Jitter holds, so a transform moved since
 * then counts only once its pose is pushed in; the pair tests read the transforms, or take poses
 * from the caller, and need no Jitter world. Before the first body or collider creates that world,
 * a ray misses and a sphere finds nothing. Raycast hands its mask and trigger choice to the tree's
 * filter through fields, and OverlapSphere shares m_query with the trigger pass, so these calls
 * must not run concurrently.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>What the world answers about itself between steps: rays, overlaps and penetrations.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Holds AcceptRayTarget, bound once in the constructor, so a ray allocates no delegate.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre m_rayFilter;
    /// <summary>
    /// Arguments of the ray in progress: the filter receives only a proxy, so Raycast sets both
    /// fields before it calls the tree.
    /// </summary>
    int m_rayMask;
    bool m_rayTriggers;

    /// <summary>The nearest collider along a ray, within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // distances.
        if (m_world == null || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        // Refuses a zero, NaN or infinite direction, which the division below could not turn into
        // a unit vector.
        if (!(length > 1e-8f) || !float.IsFinite(length)) return false;
        var dir = direction / length;
        m_rayMask = layerMask;
        m_rayTriggers = hitTriggers;
        // The shorter overloads pass infinity by default; the tree gets a large finite bound
        // instead.
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        if (!m_world.DynamicTree.RayCast(Convert.ToJitter(origin), Convert.ToJitter(dir), max, m_rayFilter, null,
                out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        // As dir has length 1, lambda is a distance in world units: from the origin along (0, 0,
        // 5), a lambda of 3 gives the point (0, 0, 3).
        hit = new RaycastHit
        {
            Collider = shape.Owner,
            Point = origin + dir * lambda,
            Normal = Convert.ToNumerics(normal),
            Distance = lambda,
        };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, out _, layerMask);

    /// <summary>
    /// Runs inside the tree's ray cast for candidate proxies; a refused one does not block the ray,
    /// so a collider behind it can still be hit.
    /// </summary>
    bool AcceptRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Owner;
        if (c.m_world != this || (c.IsTrigger && !m_rayTriggers)) return false;
        int layer = c.SceneObject.Layer;
        // The unsigned cast turns negative layers into huge numbers. Without the range check the
        // shift count would wrap, and layer 33 would test bit 1.
        return (uint)layer < 32 && ((m_rayMask >> layer) & 1) != 0;
    }

    /// <summary>
    /// Whether two colliders, as their transforms place them now, overlap; when they do, the direction
    /// and distance that move <paramref name="a"/> clear of <paramref name="b"/>.
    /// </summary>
    public bool ComputePenetration(Collider a, Collider b, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        if (a == null || b == null || a.IsDestroyed || b.IsDestroyed || a == b) return false;
        return ComputePenetration(a, a.Transform.Position, a.Transform.Rotation, b, b.Transform.Position, b.Transform.Rotation,
            out direction, out distance);
    }

    /// <summary>The same test with each collider at a given pose.</summary>
    public bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB, Quaternion rotationB,
        out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        if (a == null || b == null) return false;
        // Shapes are built afresh at the origin with the collider's centre and current scale; the
        // pose goes to the narrow phase separately, so it isn't applied twice.
        var sa = BuildShape(a, a.Transform.LossyScale, Vector3.Zero, Quaternion.Identity);
        var sb = BuildShape(b, b.Transform.LossyScale, Vector3.Zero, Quaternion.Identity);
        var oa = Convert.ToJitter(Quaternion.Normalize(rotationA));
        var ob = Convert.ToJitter(Quaternion.Normalize(rotationB));
        var pa = Convert.ToJitter(positionA);
        var pb = Convert.ToJitter(positionB);
        if (!NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) return false;
        if (!NarrowPhase.Collision(sa, sb, oa, ob, pa, pb, out _, out _, out var normal, out float penetration)) return false;
        if (!(penetration > 0f)) return false;
        // Two spheres of radius 1, A at x = 0 and B at x = 1.5, give the direction (-1, 0, 0) and
        // distance 0.5: A moved to -0.5 just touches B.
        direction = -Convert.ToNumerics(normal);   // Jitter's normal points from A towards B
        distance = penetration;
        return true;
    }

    /// <summary>Whether two colliders overlap where their transforms place them now.</summary>
    public bool Overlaps(Collider a, Collider b)
    {
        if (a == null || b == null || a == b) return false;
        var sa = BuildShape(a, a.Transform.LossyScale, Vector3.Zero, Quaternion.Identity);
        var sb = BuildShape(b, b.Transform.LossyScale, Vector3.Zero, Quaternion.Identity);
        return NarrowPhase.Overlap(sa, sb, Convert.ToJitter(a.Transform.Rotation), Convert.ToJitter(b.Transform.Rotation),
            Convert.ToJitter(a.Transform.Position), Convert.ToJitter(b.Transform.Position));
    }

    /// <summary>The colliders in the world that overlap a sphere (triggers only when asked).</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var found = new List<Collider>();
        if (m_world == null || !(radius > 0f)) return found;
        var sphere = new SphereShape(radius);
        var c = Convert.ToJitter(center);
        // The box only gathers candidates: with radius 1, a tiny shape at offset (0.9, 0.9, 0.9)
        // is inside it but about 1.56 from the centre, so the narrow test below drops it.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        m_query.Clear();
        m_world.DynamicTree.Query(m_query, box);
        var identity = JQuaternion.Identity;
        foreach (var proxy in m_query)
        {
            if (proxy is not ColliderShape shape || shape.RigidBody == null) continue;
            var owner = shape.Owner;
            if (owner.m_world != this || (owner.IsTrigger && !hitTriggers)) continue;
            int layer = owner.SceneObject.Layer;
            if ((uint)layer >= 32 || ((layerMask >> layer) & 1) == 0) continue;
            var o = shape.RigidBody.Orientation;
            var p = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, o, c, p) && !found.Contains(owner)) found.Add(owner);
        }
        return found;
    }
}
