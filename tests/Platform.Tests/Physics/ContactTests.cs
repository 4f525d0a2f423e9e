/*
 * Builds small physics scenes, steps them and checks the contact callbacks and the motion that
 * results. PhysicsRecorder logs each callback by kind and object name for later checks, while
 * ContactHook runs a test's own code at the moment of contact. Objects are placed first and the
 * scene is then stepped, since callbacks arrive only during steps. The floor's top is at height 0,
 * and a ball's centre rests half a metre above it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Landing_calls_every_component_on_both_objects_with_normals_facing_away()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = floor.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = s.Ball(new Vector3(0, 2, 0));
        ball.SceneObject.Tag = "Player";
        var first = ball.SceneObject.AddComponent<PhysicsRecorder>();
        var second = ball.SceneObject.AddComponent<PhysicsRecorder>();

        // Enough steps for the ball to land and then lie still, so that stay calls follow the one
        // enter.
        s.Steps(80);

        foreach (var log in new[] { first, second })
        {
            Assert.Equal(1, log.Count("contact-enter"));
            Assert.Equal("contact-enter Floor", log.Calls[0]);
            var enter = log.Contacts[0];
            Assert.Equal("Floor", enter.Tag);
            // The normal points from the other object towards the one being told: up for the ball
            // and down for the floor. The impulse has the same direction.
            Assert.True(enter.Normal.Y > 0.99f, $"ball normal {enter.Normal}");
            Assert.True(enter.Impulse.Y > 0f, $"ball impulse {enter.Impulse}");
            Assert.True(log.Count("contact-stay") > 10);
            Assert.Equal(0, log.Count("contact-exit"));
        }
        Assert.Equal("contact-enter Ball", floorLog.Calls[0]);
        Assert.True(floorLog.Contacts[0].Normal.Y < -0.99f);
        Assert.True(floorLog.Contacts[0].Impulse.Y < 0f);
        Assert.Equal("Player", floorLog.Contacts[0].Tag);
    }

    [Fact]
    public void A_contact_reports_the_other_side_its_points_and_the_speed_of_the_meeting()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        // The ball's lowest point starts one metre up, so it lands at about sqrt(2 × 9.81 × 1) =
        // 4.4 metres per second; the check at -3 leaves room for stepping error.
        var ball = s.Ball(new Vector3(2, 1.5f, 0));
        Contact seen = null;
        Vector3 point = default, relative = default;
        var hook = ball.SceneObject.AddComponent<ContactHook>();
        hook.Enter = c =>
        {
            // The values are read while the handler runs, so the checks after the steps do not
            // lean on the contact's later state.
            seen = c;
            point = c.Point;
            relative = c.RelativeVelocity;
            Assert.Same(floor, c.Collider);
            // The floor has a collider but no body, so the other side's body is null.
            Assert.Null(c.RigidBody);
            Assert.Same(ball.GetComponent<Collider>(), c.ThisCollider);
            Assert.True(c.PointCount >= 1);
        };

        s.Steps(40);

        Assert.NotNull(seen);
        Assert.Equal(2f, point.X, 1);
        Assert.Equal(0f, point.Y, 1);
        Assert.True(relative.Y < -3f, $"relative velocity {relative}");   // fell about a metre
    }

    [Fact]
    public void The_contact_impulse_grows_with_the_impact_speed()
    {
        // Each height gets a fresh scene. Half a metre is added for the radius, so the ball's
        // lowest point falls exactly the given height.
        float ImpactImpulse(float height)
        {
            var s = new PhysicsScene();
            s.Floor();
            var ball = s.Ball(new Vector3(0, height + 0.5f, 0), mass: 2f);
            var log = ball.SceneObject.AddComponent<PhysicsRecorder>();
            // Stops at the first enter, so the first logged contact is the impact itself.
            s.Loop.StepUntil(() => log.Count("contact-enter") > 0, 300);
            return log.Contacts[0].Impulse.Length();
        }

        // Impact speed grows with the square root of height, so these steps raise it by 2, 2 and
        // about 1.58 times, each above the factor of 1.5 checked below.
        var heights = new[] { 0.5f, 2f, 8f, 20f };
        var impulses = heights.Select(ImpactImpulse).ToArray();
        for (int i = 1; i < impulses.Length; i++)
            Assert.True(impulses[i] > impulses[i - 1] * 1.5f, string.Join(", ", impulses));

        // With no bounce the floor takes the ball's momentum: mass × sqrt(2 g h).
        for (int i = 0; i < heights.Length; i++)
        {
            // From 2 metres this is 2 × 6.26 = 12.5, so the accepted range is about 8.8 to 16.3.
            float momentum = 2f * MathF.Sqrt(2f * 9.81f * heights[i]);
            Assert.InRange(impulses[i], momentum * 0.7f, momentum * 1.3f);
        }
    }

    [Fact]
    public void A_bounce_handler_can_reset_velocity_and_kick_from_the_contact()
    {
        var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 6, 0));
        var hook = ball.SceneObject.AddComponent<ContactHook>();
        float kick = 0f;
        hook.Enter = c =>
        {
            // Reacts to the first floor contact only; a second one would change the kick that the
            // test compares.
            if (c.Tag != "Floor" || kick > 0f) return;
            kick = Math.Clamp(c.Impulse.Length() * 0.3f, 7f, 16f);
            // Cleared first so that the fall speed does not mix with the kick; the velocity is
            // then the impulse alone.
            ball.Velocity = Vector3.Zero;
            ball.AddForce(new Vector3(0, kick, 15), ForceMode.Impulse);
        };

        s.Loop.StepUntil(() => kick > 0f, 200);
        // An exact match shows that the solver did not overwrite the velocity set inside the
        // handler.
        Assert.Equal(new Vector3(0, kick, 15), ball.Velocity);
        s.Steps(10);
        Assert.True(ball.Transform.Position.Y > 1f);
        Assert.True(ball.Transform.Position.Z > 2f);
    }

    [Fact]
    public void Lifting_a_body_off_reports_exit_once()
    {
        var s = new PhysicsScene();
        s.Floor();
        // Placed resting on the floor, so contact begins without a fall.
        var crate = s.Crate(new Vector3(0, 0.5f, 0));
        var log = crate.SceneObject.AddComponent<PhysicsRecorder>();
        s.Steps(20);
        Assert.Equal(1, log.Count("contact-enter"));

        // Moving the transform lifts the body away at once, and the contact must still end through
        // the normal callback.
        crate.Transform.Position = new Vector3(0, 5, 0);
        s.Steps(5);

        Assert.Equal(1, log.Count("contact-exit"));
        Assert.Equal("contact-exit Floor", log.Calls.Last(c => c.StartsWith("contact-exit")));
        // Nothing presses once the objects are apart, so an exit carries no impulse.
        Assert.Equal(Vector3.Zero, log.Contacts.Last(c => c.Kind == "contact-exit").Impulse);
    }

    [Fact]
    public void Disabled_components_hear_nothing_and_a_throwing_handler_does_not_stop_the_others()
    {
        var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 1, 0));
        // Added before the recorder that is checked, so that the exception comes ahead of a
        // handler that must still be called.
        var thrower = ball.SceneObject.AddComponent<ContactHook>();
        thrower.Enter = _ => throw new InvalidOperationException("handler fault");
        var quiet = ball.SceneObject.AddComponent<PhysicsRecorder>();
        quiet.Enabled = false;
        var log = ball.SceneObject.AddComponent<PhysicsRecorder>();

        s.Steps(40);

        Assert.Empty(quiet.Calls);
        Assert.Equal(1, log.Count("contact-enter"));
    }

    [Fact]
    public void A_disabled_floor_leaves_the_world_and_the_body_falls_through()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        var crate = s.Crate(new Vector3(0, 0.5f, 0));
        s.Steps(20);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);

        // The crate is already at rest here, so it also has to start moving again when its support
        // goes.
        floor.SceneObject.SetActive(false);
        s.Steps(20);
        Assert.True(crate.Transform.Position.Y < 0f);

        floor.SceneObject.SetActive(true);
        // Counts the floor and the crate. No step runs in between, so the collider is back as soon
        // as the object is active.
        Assert.Equal(2, s.World.ColliderCount);
    }

    [Fact]
    public void A_static_floor_moved_by_game_code_carries_on_holding_the_body()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        // The floor reaches only two metres from its centre, so a crate that travels more than
        // four stays up only if the floor follows it.
        floor.Size = new Vector3(4, 1, 4);
        var crate = s.Crate(new Vector3(0, 0.5f, 0));
        crate.UseGravity = true;
        crate.Velocity = new Vector3(0, 0, 3);
        // Minimum takes the lower friction of the two surfaces, so 0 wins whatever the floor has
        // and the crate keeps its speed.
        crate.GetComponent<Collider>().Material = new PhysicsMaterial { Friction = 0f, FrictionCombine = MaterialCombine.Minimum };

        // The floor follows the crate, as a floor that follows the player does.
        for (int i = 0; i < 100; i++)
        {
            // Centred half a metre down with a height of 1, the floor keeps its top at 0 while it
            // moves sideways.
            floor.Transform.Position = new Vector3(crate.Transform.Position.X, -0.5f, crate.Transform.Position.Z);
            s.Steps(1);
        }

        Assert.True(crate.Transform.Position.Z > 4f, $"crate at {crate.Transform.Position}");
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.55f);
    }

    [Fact]
    public void A_child_collider_moves_with_the_parent_body()
    {
        var s = new PhysicsScene();
        s.Floor();
        // The body sits on the parent and the collider on the child, so the sphere has to find its
        // body further up the hierarchy.
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0, 3, 0);
        var body = root.AddComponent<RigidBody>();
        var wheel = new SceneObject("Wheel", root.Transform);
        // The wheel's centre starts at 3 - 1 = 2 and comes to rest at its radius, 0.5, which puts
        // the root at 1.5.
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        var sphere = wheel.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;

        s.Steps(100);

        Assert.Same(body, sphere.AttachedBody);
        Assert.InRange(root.Transform.Position.Y, 1.4f, 1.55f);   // the wheel rests on the floor, the root a metre up
    }
}
