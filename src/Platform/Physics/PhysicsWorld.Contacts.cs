using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Which colliders touch: each step's contact impulses summed into pairs, the enter, stay and exit events
/// made from them and from the triggers' overlaps, and the pairs a leaving collider takes with it.
/// </summary>
public sealed partial class PhysicsWorld
{
    // A pair counts as touching in a step only when the contact pushed: Jitter also keeps
    // contacts for shapes that are about to meet, and those carry no impulse.
    const float TouchImpulse = 1e-6f;

    readonly Dictionary<ArbiterKey, ContactPair> m_pairs = new();
    readonly Stack<ContactPair> m_pairPool = new();
    readonly List<ArbiterKey> m_pairsToDrop = new();
    readonly List<ContactPair> m_releasedPairs = new();   // pooled after dispatch: events may still read them

    HashSet<ColliderPair> m_triggerNow = new();
    HashSet<ColliderPair> m_triggerBefore = new();

    // Jitter reports each substep's impulses only; the step's total is their sum.
    void OnSubStep(TimeStep step)
    {
        foreach (ref var cd in m_world.RawData.ActiveContacts)
        {
            uint mask = cd.UsageMask;
            if ((mask & 0xFF) == 0) continue;
            if (!m_pairs.TryGetValue(cd.Key, out var pair))
            {
                pair = OpenPair(cd.Key);
                if (pair == null) continue;
            }
            if (Used(mask, 0)) AddImpulse(pair, cd.Contact0);
            if (Used(mask, 1)) AddImpulse(pair, cd.Contact1);
            if (Used(mask, 2)) AddImpulse(pair, cd.Contact2);
            if (Used(mask, 3)) AddImpulse(pair, cd.Contact3);
        }
    }

    static bool Used(uint mask, int slot) => ((mask >> slot) & 1) != 0 || ((mask >> (slot + 4)) & 1) != 0;

    static void AddImpulse(ContactPair pair, in ContactData.Contact c)
    {
        float n = c.Impulse;
        if (n == 0f && c.TangentImpulse1 == 0f && c.TangentImpulse2 == 0f) return;
        // Jitter pushes its first body against the contact normal.
        var total = c.Normal * n + c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2;
        pair.ImpulseOnA -= Convert.ToNumerics(total);
        pair.NormalImpulse += n;
    }

    ContactPair OpenPair(ArbiterKey key)
    {
        if (!m_byShapeId.TryGetValue(key.Key1, out var a) || !m_byShapeId.TryGetValue(key.Key2, out var b)) return null;
        var pair = m_pairPool.Count > 0 ? m_pairPool.Pop() : new ContactPair();
        pair.Reset(a, b);
        m_pairs.Add(key, pair);
        return pair;
    }

    void CollectContactEvents()
    {
        // Points and normals from the contacts as they stand after the step.
        foreach (ref var cd in m_world.RawData.ActiveContacts)
        {
            if (!m_pairs.TryGetValue(cd.Key, out var pair)) continue;
            pair.Seen = true;
            if (pair.NormalImpulse <= TouchImpulse) continue;
            pair.ForA.m_points.Clear();
            pair.ForB.m_points.Clear();
            uint mask = cd.UsageMask;
            var origin = cd.Body1.Data.Position;
            bool haveNormal = false;
            if ((mask & 1) != 0) AddPoint(pair, cd.Contact0, origin, ref haveNormal);
            if ((mask & 2) != 0) AddPoint(pair, cd.Contact1, origin, ref haveNormal);
            if ((mask & 4) != 0) AddPoint(pair, cd.Contact2, origin, ref haveNormal);
            if ((mask & 8) != 0) AddPoint(pair, cd.Contact3, origin, ref haveNormal);
        }

        m_pairsToDrop.Clear();
        foreach (var (key, pair) in m_pairs)
        {
            bool touching = pair.NormalImpulse > TouchImpulse;
            if (touching)
            {
                var va = VelocityBefore(pair.A);
                var vb = VelocityBefore(pair.B);
                pair.ForA.Impulse = pair.ImpulseOnA;
                pair.ForB.Impulse = -pair.ImpulseOnA;
                pair.ForA.RelativeVelocity = va - vb;
                pair.ForB.RelativeVelocity = vb - va;
                var kind = pair.Touching ? PhysicsEventKind.ContactStay : PhysicsEventKind.ContactEnter;
                m_events.Add(new PhysicsEvent(kind, pair.A, pair.B, pair.ForA));
                m_events.Add(new PhysicsEvent(kind, pair.B, pair.A, pair.ForB));
            }
            else if (pair.Touching)
            {
                pair.ForA.Impulse = Vector3.Zero;
                pair.ForB.Impulse = Vector3.Zero;
                m_events.Add(new PhysicsEvent(PhysicsEventKind.ContactExit, pair.A, pair.B, pair.ForA));
                m_events.Add(new PhysicsEvent(PhysicsEventKind.ContactExit, pair.B, pair.A, pair.ForB));
            }
            pair.Touching = touching;
            pair.ImpulseOnA = Vector3.Zero;
            pair.NormalImpulse = 0f;
            // A pair Jitter let go of during the step is kept one more step to report its exit.
            if (!pair.Seen && !touching) m_pairsToDrop.Add(key);
            pair.Seen = false;
        }
        foreach (var key in m_pairsToDrop)
        {
            var pair = m_pairs[key];
            m_pairs.Remove(key);
            // Exit events of this step still read the pair's contacts: pool it only after dispatch.
            m_releasedPairs.Add(pair);
        }
    }

    static void AddPoint(ContactPair pair, in ContactData.Contact c, in JVector origin, ref bool haveNormal)
    {
        var p = Convert.ToNumerics(c.RelativePosition1 + origin);
        pair.ForA.m_points.Add(p);
        pair.ForB.m_points.Add(p);
        if (haveNormal) return;
        haveNormal = true;
        var n = Convert.ToNumerics(c.Normal);   // from A towards B
        pair.ForA.Normal = -n;
        pair.ForB.Normal = n;
        pair.ForA.Point = p;
        pair.ForB.Point = p;
    }

    static Vector3 VelocityBefore(Collider c) => c.m_body != null ? c.m_body.m_velocityBeforeStep : Vector3.Zero;

    void CollectTriggerEvents()
    {
        (m_triggerBefore, m_triggerNow) = (m_triggerNow, m_triggerBefore);
        m_triggerNow.Clear();
        foreach (var t in m_triggers)
        {
            var shape = t.m_shape;
            if (shape == null) continue;
            m_query.Clear();
            var box = shape.WorldBoundingBox;
            m_world.DynamicTree.Query(m_query, box);
            foreach (var proxy in m_query)
            {
                if (proxy is not ColliderShape other || other == shape) continue;
                var o = other.Owner;
                if (o.m_world != this) continue;
                if (t.m_body == null && o.m_body == null) continue;     // two static volumes never report
                if (t.m_body != null && t.m_body == o.m_body) continue; // parts of one body
                if (o.IsTrigger && o.m_id < t.m_id) continue;           // the other trigger tests this pair
                if (!Overlap(shape, other)) continue;
                m_triggerNow.Add(new ColliderPair(t, o));
            }
        }

        foreach (var p in m_triggerNow)
        {
            var kind = m_triggerBefore.Contains(p) ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter;
            m_events.Add(new PhysicsEvent(kind, p.A, p.B, null));
            m_events.Add(new PhysicsEvent(kind, p.B, p.A, null));
        }
        foreach (var p in m_triggerBefore)
        {
            if (m_triggerNow.Contains(p)) continue;
            m_events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, p.A, p.B, null));
            m_events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, p.B, p.A, null));
        }
    }

    static bool Overlap(ColliderShape a, ColliderShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        if (ja == null || jb == null) return false;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    // A collider that leaves reports no exit (a disabled or destroyed object hears nothing more).
    void DropContactPairs(Collider c)
    {
        m_pairsToDrop.Clear();
        foreach (var (key, pair) in m_pairs)
            if (pair.A == c || pair.B == c) m_pairsToDrop.Add(key);
        foreach (var key in m_pairsToDrop)
        {
            m_releasedPairs.Add(m_pairs[key]);
            m_pairs.Remove(key);
        }
        m_pairsToDrop.Clear();
    }

    void DropTriggerPairs(Collider c)
    {
        m_triggerNow.RemoveWhere(p => p.Contains(c));
        m_triggerBefore.RemoveWhere(p => p.Contains(c));
    }
}
