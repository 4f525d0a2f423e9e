using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics scene of a loop, on Jitter2. Each fixed step: kinematic moves, teleports and pending
/// forces go into Jitter, Jitter steps, body poses come back to the transforms, then contact and
/// trigger calls go to every enabled component of both objects.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    // Four solver substeps keep a 0.02 s step stable (Jitter wants substeps of 1/60 s or less).
    const int Substeps = 4;
    // A pair counts as touching in a step only when the contact pushed: Jitter also keeps
    // contacts for shapes that are about to meet, and those carry no impulse.
    const float TouchImpulse = 1e-6f;

    readonly EngineLoop m_loop;
    World m_world;
    Vector3 m_gravity = new(0f, -9.81f, 0f);
    float m_lastDt;

    readonly List<RigidBody> m_bodies = new();
    readonly List<Collider> m_colliders = new();
    readonly List<Collider> m_statics = new();
    readonly List<Collider> m_triggers = new();
    readonly Dictionary<ulong, Collider> m_byShapeId = new();

    readonly Dictionary<ArbiterKey, ContactPair> m_pairs = new();
    readonly Stack<ContactPair> m_pairPool = new();
    readonly List<ArbiterKey> m_pairsToDrop = new();
    readonly List<ContactPair> m_releasedPairs = new();   // pooled after dispatch: events may still read them

    HashSet<ColliderPair> m_triggerNow = new();
    HashSet<ColliderPair> m_triggerBefore = new();
    readonly List<IDynamicTreeProxy> m_query = new();

    readonly List<PhysicsEvent> m_events = new();

    readonly DynamicTree.RayCastFilterPre m_rayFilter;
    int m_rayMask;
    bool m_rayTriggers;

    internal PhysicsWorld(EngineLoop loop)
    {
        m_loop = loop;
        m_rayFilter = AcceptRayTarget;
    }

    // Jitter keeps its bodies and contacts in unmanaged memory; a loop that is thrown away
    // (every test makes its own) gives it back here.
    ~PhysicsWorld()
    {
        try
        {
            m_world?.Dispose();
        }
        catch
        {
            // Nothing to report to at finalization.
        }
    }

    /// <summary>The physics world of the current loop.</summary>
    public static PhysicsWorld Current => EngineLoop.Current?.Physics;

    public Vector3 Gravity
    {
        get => m_gravity;
        set
        {
            m_gravity = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : Vector3.Zero;
        }
    }

    public int BodyCount => m_bodies.Count;
    public int ColliderCount => m_colliders.Count;

    // ----- stepping -----

    internal void Step(float dt)
    {
        if (m_world == null || dt <= 0f) return;
        try
        {
            BeforeStep(dt);
            if (m_bodies.Count > 0) m_world.Step(dt, false);
            AfterStep();
            CollectContactEvents();
            CollectTriggerEvents();
        }
        catch (Exception e)
        {
            Log.Exception(e, "physics step");
        }
        Dispatch();
    }

    void BeforeStep(float dt)
    {
        // Drag is stored per step in Jitter: a new step length needs it again.
        bool newStepLength = dt != m_lastDt;
        m_lastDt = dt;
        foreach (var c in m_statics)
        {
            if (c.Transform.PoseVersion == c.m_poseVersion) continue;
            var scale = c.Transform.LossyScale;
            if (scale != c.m_scale) RebuildCollider(c);
            else PlaceStatic(c);
        }

        foreach (var b in m_bodies)
        {
            var jb = b.m_jitter;
            if (b.m_settingsDirty || newStepLength) ApplySettings(b, dt);
            if (b.Transform.PoseVersion != b.m_poseVersion) PushPose(b);

            if (b.IsKinematic)
            {
                // Swept by velocity so that it pushes what it meets, then stopped after the step.
                var v = Vector3.Zero;
                var w = Vector3.Zero;
                if (b.m_hasMoveTarget) v = (b.m_moveTarget - Convert.ToNumerics(jb.Position)) / dt;
                if (b.m_hasRotateTarget) w = AngularVelocityTowards(Convert.ToNumerics(jb.Orientation), b.m_rotateTarget, dt);
                jb.Velocity = Convert.ToJitter(v);
                jb.AngularVelocity = Convert.ToJitter(w);
            }
            else
            {
                if (b.m_hasMoveTarget) jb.Position = Convert.ToJitter(b.m_moveTarget);
                if (b.m_hasRotateTarget) jb.Orientation = Convert.ToJitter(b.m_rotateTarget);
                ApplyPendingForces(b, b.UseGravity ? m_gravity : Vector3.Zero, dt);
            }
            b.m_hasMoveTarget = false;
            b.m_hasRotateTarget = false;
            b.m_velocityBeforeStep = Convert.ToNumerics(jb.Velocity);
        }
    }

    // Gravity is applied here rather than by Jitter, which would add it one step late.
    static void ApplyPendingForces(RigidBody b, Vector3 gravity, float dt)
    {
        var jb = b.m_jitter;
        var acceleration = b.m_pendingAcceleration + gravity;
        if (b.m_pendingForce != Vector3.Zero || acceleration != Vector3.Zero)
        {
            var dv = (b.m_pendingForce / b.Mass + acceleration) * dt;
            jb.Velocity += Convert.ToJitter(dv);
        }
        var angularImpulse = b.m_pendingTorque * dt + b.m_pendingAngularImpulse;
        var angularDelta = b.m_pendingAngularAcceleration * dt + b.m_pendingAngularVelocityChange;
        if (angularImpulse != Vector3.Zero)
        {
            var jImpulse = Convert.ToJitter(angularImpulse);
            angularDelta += Convert.ToNumerics(JVector.Transform(jImpulse, jb.Data.InverseInertiaWorld));
        }
        if (angularDelta != Vector3.Zero) jb.AngularVelocity += Convert.ToJitter(angularDelta);
        b.m_pendingForce = b.m_pendingAcceleration = Vector3.Zero;
        b.m_pendingTorque = b.m_pendingAngularAcceleration = Vector3.Zero;
        b.m_pendingAngularImpulse = b.m_pendingAngularVelocityChange = Vector3.Zero;
    }

    static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    void AfterStep()
    {
        foreach (var b in m_bodies)
        {
            var jb = b.m_jitter;
            b.Transform.SetPositionAndRotation(Convert.ToNumerics(jb.Position), Convert.ToNumerics(jb.Orientation));
            b.m_poseVersion = b.Transform.PoseVersion;
            if (b.IsKinematic)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
        }
    }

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

    void Dispatch()
    {
        // Handlers may add, remove or move bodies: the events were all collected first.
        for (int i = 0; i < m_events.Count; i++)
        {
            var e = m_events[i];
            if (e.Self.IsDestroyed) continue;
            Deliver(e.Self.SceneObject, e);
            var body = e.Self.m_body;
            if (body != null && body.SceneObject != e.Self.SceneObject) Deliver(body.SceneObject, e);
        }
        m_events.Clear();
        foreach (var pair in m_releasedPairs) m_pairPool.Push(pair);
        m_releasedPairs.Clear();
    }

    static void Deliver(SceneObject obj, in PhysicsEvent e) => SendToLive(obj, e, static (c, e) =>
    {
        switch (e.Kind)
        {
            case PhysicsEventKind.ContactEnter: c.OnContactEnter(e.Contact); break;
            case PhysicsEventKind.ContactStay: c.OnContactStay(e.Contact); break;
            case PhysicsEventKind.ContactExit: c.OnContactExit(e.Contact); break;
            case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(e.Other); break;
            case PhysicsEventKind.TriggerStay: c.OnTriggerStay(e.Other); break;
            case PhysicsEventKind.TriggerExit: c.OnTriggerExit(e.Other); break;
        }
    });

    /// <summary>Calls every live component of the object; one that throws is logged and the others still hear it.</summary>
    internal static void SendToLive<TArg>(SceneObject obj, TArg arg, Action<Component, TArg> call)
    {
        if (obj == null || obj.IsDestroyed) return;
        var comps = obj.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.m_live) continue;
            try { call(c, arg); }
            catch (Exception ex) { Log.Exception(ex, c.ToString()); }
        }
    }

    // ----- membership -----

    World EnsureWorld()
    {
        if (m_world != null) return m_world;
        m_world = new World
        {
            SubstepCount = Substeps,
            AllowDeactivation = false,  // triggers and contacts must keep reporting on resting bodies
            Gravity = JVector.Zero,
            BroadPhaseFilter = new TriggerPassFilter(),
            NarrowPhaseFilter = new MaterialFilter(),
        };
        m_world.PostSubStep += OnSubStep;
        return m_world;
    }

    internal void AddBody(RigidBody b)
    {
        if (b.m_world != null) return;
        var world = EnsureWorld();
        var jb = world.CreateRigidBody();
        jb.Tag = b;
        b.m_world = this;
        b.m_jitter = jb;
        jb.Position = Convert.ToJitter(b.Transform.Position);
        jb.Orientation = Convert.ToJitter(b.Transform.Rotation);
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        m_bodies.Add(b);
        b.m_settingsDirty = true;
        ApplySettings(b, m_loop.Time.FixedDelta);

        // Colliders already in the world that now belong to this body move onto it.
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>(true))
        {
            if (c.m_world != this || FindBody(c) != b) continue;
            Detach(c);
            Attach(c);
        }
        jb.SetMassInertia(b.Mass);
        if (!b.IsKinematic)
        {
            jb.Velocity = Convert.ToJitter(b.CachedVelocity);
            jb.AngularVelocity = Convert.ToJitter(b.CachedAngularVelocity);
        }
        b.m_poseVersion = b.Transform.PoseVersion;
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.m_world != this) return;
        b.CacheState();
        var colliders = b.m_colliders.ToArray();
        foreach (var c in colliders) Detach(c);
        m_world.Remove(b.m_jitter);
        b.m_jitter = null;
        b.m_world = null;
        m_bodies.Remove(b);
        // Its colliders fall back to a body further up, or stand still.
        foreach (var c in colliders)
            if (c.m_world == this && !c.IsDestroyed) Attach(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.m_world != null) return;
        EnsureWorld();
        c.m_world = this;
        m_colliders.Add(c);
        if (c.IsTrigger) m_triggers.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.m_world != this) return;
        Detach(c);
        m_colliders.Remove(c);
        m_triggers.Remove(c);
        DropTriggerPairs(c);
        c.m_world = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.m_world != this) return;
        Detach(c);
        m_triggers.Remove(c);
        if (c.IsTrigger) m_triggers.Add(c);
        else DropTriggerPairs(c);
        Attach(c);
    }

    RigidBody FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<RigidBody>();
            if (b != null && b.m_world == this) return b;
        }
        return null;
    }

    void Attach(Collider c)
    {
        var scale = c.Transform.LossyScale;
        var body = FindBody(c);
        ColliderShape shape;
        if (body != null)
        {
            var offset = Vector3.Zero;
            var turn = Quaternion.Identity;
            if (body.SceneObject != c.SceneObject)
            {
                var inv = Quaternion.Inverse(body.Transform.Rotation);
                offset = Vector3.Transform(c.Transform.Position - body.Transform.Position, inv);
                turn = Quaternion.Normalize(inv * c.Transform.Rotation);
            }
            shape = BuildShape(c, scale, offset, turn);
            body.m_jitter.AddShape(shape);
            body.m_jitter.SetMassInertia(body.Mass);
            body.m_colliders.Add(c);
            c.m_body = body;
        }
        else
        {
            var jb = m_world.CreateRigidBody();
            jb.Tag = c;
            shape = BuildShape(c, scale, Vector3.Zero, Quaternion.Identity);
            jb.AddShape(shape);
            jb.MotionType = MotionType.Static;
            c.m_static = jb;
            PlaceStatic(c);
            m_statics.Add(c);
        }
        c.m_shape = shape;
        c.m_scale = scale;
        m_byShapeId[shape.ShapeId] = c;
    }

    void PlaceStatic(Collider c)
    {
        c.m_static.Position = Convert.ToJitter(c.Transform.Position);
        c.m_static.Orientation = Convert.ToJitter(c.Transform.Rotation);
        c.m_poseVersion = c.Transform.PoseVersion;
    }

    void Detach(Collider c)
    {
        var shape = c.m_shape;
        if (shape == null) return;
        m_byShapeId.Remove(shape.ShapeId);
        DropContactPairs(c);
        if (c.m_body != null)
        {
            var body = c.m_body;
            body.m_jitter.RemoveShape(shape);
            body.m_jitter.SetMassInertia(body.Mass);
            body.m_colliders.Remove(c);
            c.m_body = null;
        }
        else if (c.m_static != null)
        {
            m_world.Remove(c.m_static);
            m_statics.Remove(c);
            c.m_static = null;
        }
        c.m_shape = null;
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

    static ColliderShape BuildShape(Collider c, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        var primitive = c.CreatePrimitive(scale, out var primitiveTurn);
        var translation = offset + Vector3.Transform(c.Center * scale, turn);
        var linear = JMatrix.CreateFromQuaternion(Convert.ToJitter(Quaternion.Normalize(turn * primitiveTurn)));
        return new ColliderShape(c, primitive, Convert.ToJitter(translation), linear);
    }

    internal void ApplySettings(RigidBody b, float dt)
    {
        var jb = b.m_jitter;
        if (jb == null) return;
        jb.AffectedByGravity = false;
        jb.Damping = (Math.Clamp(b.LinearDrag * dt, 0f, 1f), Math.Clamp(b.AngularDrag * dt, 0f, 1f));
        var allowed = b.AllowedMotion;
        if (jb.AllowedMotion != allowed) jb.AllowedMotion = allowed;
        b.m_settingsDirty = false;
    }

    internal void RefreshMass(RigidBody b) => b.m_jitter?.SetMassInertia(b.Mass);

    internal void RefreshMotionType(RigidBody b)
    {
        var jb = b.m_jitter;
        if (jb == null) return;
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Velocity = b.IsKinematic ? JVector.Zero : Convert.ToJitter(b.CachedVelocity);
        jb.AngularVelocity = b.IsKinematic ? JVector.Zero : Convert.ToJitter(b.CachedAngularVelocity);
        b.m_settingsDirty = true;
    }

    /// <summary>Writes the body's transform pose into Jitter (a teleport): velocity stays.</summary>
    internal void PushPose(RigidBody b)
    {
        var jb = b.m_jitter;
        if (jb == null) return;
        jb.Position = Convert.ToJitter(b.Transform.Position);
        jb.Orientation = Convert.ToJitter(b.Transform.Rotation);
        b.m_poseVersion = b.Transform.PoseVersion;
    }

    // ----- queries -----

    /// <summary>The nearest collider along a ray, within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        if (m_world == null || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-8f) || !float.IsFinite(length)) return false;
        var dir = direction / length;
        m_rayMask = layerMask;
        m_rayTriggers = hitTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        if (!m_world.DynamicTree.RayCast(Convert.ToJitter(origin), Convert.ToJitter(dir), max, m_rayFilter, null,
                out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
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

    bool AcceptRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Owner;
        if (c.m_world != this || (c.IsTrigger && !m_rayTriggers)) return false;
        int layer = c.SceneObject.Layer;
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
        var sa = BuildShape(a, a.Transform.LossyScale, Vector3.Zero, Quaternion.Identity);
        var sb = BuildShape(b, b.Transform.LossyScale, Vector3.Zero, Quaternion.Identity);
        var oa = Convert.ToJitter(Quaternion.Normalize(rotationA));
        var ob = Convert.ToJitter(Quaternion.Normalize(rotationB));
        var pa = Convert.ToJitter(positionA);
        var pb = Convert.ToJitter(positionB);
        if (!NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) return false;
        if (!NarrowPhase.Collision(sa, sb, oa, ob, pa, pb, out _, out _, out var normal, out float penetration)) return false;
        if (!(penetration > 0f)) return false;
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

    // ----- Jitter hooks -----

    /// <summary>Triggers never touch anything physically; their overlaps are tested after each step.</summary>
    sealed class TriggerPassFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is ColliderShape sa && b is ColliderShape sb && !sa.Owner.IsTrigger && !sb.Owner.IsTrigger;
    }

    /// <summary>
    /// Jitter takes the larger restitution and friction of the two bodies when a contact begins; writing
    /// the pair's combined values onto both bodies just before lets each pair follow its materials.
    /// The world steps on one thread, so pairs are filtered one after another.
    /// </summary>
    sealed class MaterialFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            var ma = a.Owner.Material;
            var mb = b.Owner.Material;
            float bounce = Math.Clamp(PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine), 0f, 1f);
            float friction = Math.Max(0f, PhysicsMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine));
            if (!float.IsFinite(bounce)) bounce = 0f;
            if (!float.IsFinite(friction)) friction = 0f;
            var ja = shapeA.RigidBody;
            var jb = shapeB.RigidBody;
            ja.Restitution = bounce;
            jb.Restitution = bounce;
            ja.Friction = friction;
            jb.Friction = friction;
            return true;
        }
    }
}
