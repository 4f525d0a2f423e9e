using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The physics scene of a loop, on Jitter2. Each fixed step: kinematic moves, teleports and pending
/// forces go into Jitter, Jitter steps, body poses come back to the transforms, then contact and
/// trigger calls go to every enabled component of both objects. The contact and trigger tracking is in
/// PhysicsWorld.Contacts.cs, the queries (rays, overlaps, penetration) in PhysicsWorld.Queries.cs.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int AllLayers = ~0;

    // Four solver substeps keep a 0.02 s step stable (Jitter wants substeps of 1/60 s or less).
    const int Substeps = 4;

    readonly EngineLoop m_loop;
    World m_world;
    Vector3 m_gravity = new(0f, -9.81f, 0f);
    float m_lastDt;

    readonly List<RigidBody> m_bodies = new();
    readonly List<Collider> m_colliders = new();
    readonly List<Collider> m_statics = new();
    readonly List<Collider> m_triggers = new();
    readonly Dictionary<ulong, Collider> m_byShapeId = new();

    readonly List<IDynamicTreeProxy> m_query = new();
    readonly List<PhysicsEvent> m_events = new();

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
            var position = Convert.ToNumerics(jb.Position);
            var rotation = Convert.ToNumerics(jb.Orientation);
            // A body at rest would mark its whole hierarchy moved, and every world matrix in it taken again, for nothing.
            if (!b.Transform.Holds(position, rotation)) b.Transform.SetPositionAndRotation(position, rotation);
            b.m_poseVersion = b.Transform.PoseVersion;
            if (b.IsKinematic)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
        }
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
        var position = c.Transform.Position;
        var rotation = c.Transform.Rotation;
        // Put again where it stands (a floor following a player at rest), it would leave the broad phase and enter it again for nothing.
        if (!SameBits.Of(Convert.ToNumerics(c.m_static.Position), position) || !SameBits.Of(Convert.ToNumerics(c.m_static.Orientation), rotation))
        {
            c.m_static.Position = Convert.ToJitter(position);
            c.m_static.Orientation = Convert.ToJitter(rotation);
        }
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
