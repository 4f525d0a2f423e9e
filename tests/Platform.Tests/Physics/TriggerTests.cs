/*
 * Follows 3D trigger callbacks through the cases where they must start, continue, stop or stay
 * silent. The Ring helper builds a 2 × 2 × 2 trigger with its own PhysicsRecorder, and the tests
 * bring bodies to it, move it, or change it between steps. A pair is reported only if a RigidBody
 * takes part: two static volumes give nothing, while a static trigger against a body, or a
 * kinematic trigger against a static wall, does report. Names in the log are those of the collider
 * met, so each test can tell which partner was involved.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class TriggerTests
{
    static (BoxCollider Ring, PhysicsRecorder RingLog) Ring(Vector3 at, bool withBody = false)
    {
        var o = new SceneObject("Ring");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        // A kinematic body lets the ring be driven with MovePosition and report static colliders;
        // without one it is static and only reports bodies.
        if (withBody) o.AddComponent<RigidBody>().IsKinematic = true;
        return (box, o.AddComponent<PhysicsRecorder>());
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_enter_stays_and_exit_on_both_sides_without_being_pushed()
    {
        var s = new PhysicsScene();
        var (_, ringLog) = Ring(Vector3.Zero);
        var ball = s.Ball(new Vector3(-4, 0, 0));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(5, 0, 0);
        var ballLog = ball.SceneObject.AddComponent<PhysicsRecorder>();

        s.Steps(80);   // 8 m: in at x = -1.5, out at x = 1.5

        Assert.Equal(5f, ball.VelocityX, 3);
        Assert.Equal(1, ballLog.Count("trigger-enter Ring"));
        Assert.Equal(1, ballLog.Count("trigger-exit Ring"));
        // The ball overlaps from x = -1.5 to 1.5, 3 m at 5 m/s, so 0.6 s or about 30 steps. The
        // range leaves room for rounding at the edges.
        Assert.InRange(ballLog.Count("trigger-stay Ring"), 25, 35);
        Assert.Equal(1, ringLog.Count("trigger-enter Ball"));
        Assert.Equal(1, ringLog.Count("trigger-exit Ball"));
        Assert.Equal(0, ballLog.Count("contact"));
        int enter = ballLog.Calls.IndexOf("trigger-enter Ring");
        int exit = ballLog.Calls.IndexOf("trigger-exit Ring");
        Assert.True(enter < exit);
    }

    [Fact]
    public void A_trigger_moved_by_game_code_onto_a_resting_body_reports_enter()
    {
        var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate(new Vector3(0, 0.5f, 0));
        var crateLog = crate.SceneObject.AddComponent<PhysicsRecorder>();
        var (ring, ringLog) = Ring(new Vector3(0, 0.5f, -10));
        s.Steps(30);
        // The ring already overlaps the floor here, so this also shows that a pair of statics is
        // silent.
        Assert.Equal(0, ringLog.Count("trigger"));

        for (int i = 0; i < 10; i++)
        {
            // The ring moves 1 m a step from z = -10 to 0 and first overlaps the crate around z =
            // -1. The crate has been at rest for 30 steps by then, and that must not hide it from
            // the trigger.
            ring.Transform.Position += new Vector3(0, 0, 1);
            s.Steps(1);
        }

        Assert.Equal(1, ringLog.Count("trigger-enter Crate"));
        Assert.Equal(1, crateLog.Count("trigger-enter Ring"));
    }

    [Fact]
    public void Statics_put_again_where_they_stand_every_step_keep_holding_and_reporting_and_a_later_move_still_counts()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        var crate = s.Crate(new Vector3(0, 0.5f, 0));
        var (ring, ringLog) = Ring(new Vector3(0, 0.5f, 0));
        s.Steps(20);
        float resting = crate.Transform.Position.Y;
        int stays = ringLog.Count("trigger-stay Crate");

        // As a floor that follows a player at rest: the same pose set again before every step.
        for (int i = 0; i < 20; i++)
        {
            // Writing the same value back is the point: it must not make the crate lose its
            // support or the trigger pair start over.
            floor.Transform.Position = floor.Transform.Position;
            ring.Transform.Position = ring.Transform.Position;
            s.Steps(1);
        }
        Assert.Equal(resting, crate.Transform.Position.Y, 3);
        // Exactly one stay per step; an overlap that was dropped and entered again would lose
        // stays.
        Assert.Equal(stays + 20, ringLog.Count("trigger-stay Crate"));

        floor.Transform.Position += new Vector3(0, -3, 0);
        ring.Transform.Position += new Vector3(0, 0, 10);
        // Half a second of free fall is about 1.2 m, well past the 0.5 demanded and short of the
        // floor's new height 3 m lower.
        s.Steps(25);
        Assert.True(crate.Transform.Position.Y < resting - 0.5f, $"the crate stayed at {crate.Transform.Position.Y} over a floor moved away");
        Assert.Equal(1, ringLog.Count("trigger-exit Crate"));
    }

    [Fact]
    public void A_kinematic_trigger_swept_past_a_static_wall_reports_enter_and_exit()
    {
        var s = new PhysicsScene();
        var (ring, ringLog) = Ring(new Vector3(-5, 0, 0), withBody: true);
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        var body = ring.GetComponent<RigidBody>();

        for (int i = 1; i <= 50; i++)
        {
            // Travels from -5 to 5 in steps of 0.2, and overlaps the unit wall while its centre is
            // within 1.5 of the origin. The small steps guarantee that it is seen inside.
            body.MovePosition(new Vector3(-5 + i * 0.2f, 0, 0));
            s.Steps(1);
        }

        Assert.Equal(new[] { "trigger-enter Wall", "trigger-exit Wall" }, ringLog.Calls.Where(c => !c.Contains("stay")));
        Assert.Equal(5f, ring.Transform.Position.X, 3);
    }

    [Fact]
    public void Two_static_volumes_never_report_and_a_body_with_several_colliders_reports_each()
    {
        var s = new PhysicsScene();
        var (_, ringLog) = Ring(Vector3.Zero);
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        s.Steps(5);
        Assert.Empty(ringLog.Calls);

        var o = new SceneObject("Twin");
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<SphereCollider>();
        // A child of the Twin object, whose box belongs to the parent's body yet must be reported
        // under its own name.
        var second = new SceneObject("TwinPart", o.Transform);
        second.AddComponent<BoxCollider>();
        s.Steps(2);

        // Compares whole lines, because a prefix count for "trigger-enter Twin" would also take in
        // the TwinPart line.
        Assert.Single(ringLog.Calls, c => c == "trigger-enter Twin");
        Assert.Single(ringLog.Calls, c => c == "trigger-enter TwinPart");
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_ends_its_calls_without_an_exit()
    {
        var s = new PhysicsScene();
        var (_, ringLog) = Ring(Vector3.Zero);
        var ball = s.Ball(Vector3.Zero);
        ball.UseGravity = false;
        s.Steps(3);
        Assert.Equal(1, ringLog.Count("trigger-enter"));

        SceneObject.Destroy(ball.SceneObject);
        s.Steps(3);
        // The baseline is taken a few steps after the destruction; an unchanged total then shows
        // that stays have ceased too. Unlike a body that moves out, a destroyed one produces no
        // exit.
        int calls = ringLog.Calls.Count;
        s.Steps(3);

        Assert.Equal(calls, ringLog.Calls.Count);
        Assert.Equal(0, ringLog.Count("trigger-exit"));
    }

    [Fact]
    public void Switching_is_trigger_off_makes_the_volume_solid()
    {
        var s = new PhysicsScene();
        var (ring, _) = Ring(new Vector3(0, -1, 0));
        var ball = s.Ball(new Vector3(0, 1, 0));
        // The ring's top is at y = 0. In 0.6 s the ball falls about 1.8 m from y = 1, so it ends
        // well below the surface that would hold it if the ring were solid.
        s.Steps(30);
        Assert.True(ball.Transform.Position.Y < 0f);   // fell into the trigger

        ring.IsTrigger = false;
        ball.Transform.Position = new Vector3(0, 2, 0);
        // Moving the transform keeps the velocity, so the speed of the first fall has to be
        // cleared for a fresh drop. The ball then rests one radius, 0.5, above the ring's top.
        ball.Velocity = Vector3.Zero;
        s.Steps(60);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }
}
