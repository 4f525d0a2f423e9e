/*
 * Sets up the small world the 3D physics tests run in: a loop on a manual clock, plus builders for
 * a floor, a ball and a crate. The builders create scene objects without passing them the loop, so
 * the tests construct the scene first and the objects after it. Time moves only through Steps, and
 * n steps are n × 0.02 s.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>A headless loop whose every frame is exactly one physics step, with builders for common objects.</summary>
internal sealed class PhysicsScene
{
    public readonly EngineLoop Loop;

    public PhysicsScene()
    {
        Loop = new EngineLoop(new ManualClock { FrameSeconds = 0.02 });
    }

    public PhysicsWorld World => Loop.Physics;

    public void Steps(int n) => Loop.Step(n);

    /// <summary>A static floor box whose top face is at y = 0.</summary>
    public BoxCollider Floor(float bounciness = 0f, string tag = "Floor")
    {
        var o = new SceneObject("Floor") { Tag = tag };
        // The box is 1 high, so a centre at -0.5 puts its top at 0. Without a RigidBody it stays
        // static.
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        box.Material = new PhysicsMaterial { Bounciness = bounciness, BounceCombine = MaterialCombine.Maximum };
        return box;
    }

    public RigidBody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, float bounciness = 0f)
    {
        var o = new SceneObject("Ball");
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        // Maximum on ball and floor lets the bouncier one decide: 0.5 on a floor of 0 gives 0.5.
        sphere.Material = new PhysicsMaterial { Bounciness = bounciness, BounceCombine = MaterialCombine.Maximum };
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        body.AngularDrag = 0f;
        return body;
    }

    public RigidBody Crate(Vector3 position, float mass = 1f)
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = position;
        // Keeps the default size, a unit cube, so a crate at rest has its centre at y = 0.5.
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }
}
