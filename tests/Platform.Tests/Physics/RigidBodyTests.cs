/*
 * Pins down how a RigidBody moves: falling, bouncing, forces, freezing, kinematic moves,
 * teleports, drag, and leaving or rejoining the world. Each test builds a PhysicsScene, sets the
 * body up, steps a counted number of times and compares with hand arithmetic, where 50 steps are
 * one second. Tests that need exact numbers turn gravity off, and angular drag where spin matters,
 * so that only the effect under test changes the velocity. Several assertions come before a step
 * on purpose, to separate what takes effect at once from what waits for the simulation.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_dropped_crate_comes_to_rest_on_the_floor()
    {
        var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate(new Vector3(0, 3, 0));

        // Falling 2.5 m takes about 0.7 s, so three seconds leave ample time to settle.
        s.Steps(150);

        Assert.True(crate.Velocity.Length() < 0.05f, $"still moving at {crate.Velocity}");
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);   // half its height above the floor's top
        Assert.InRange(MathF.Abs(crate.Transform.Position.X), 0f, 0.01f);
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void A_dropped_ball_bounces_to_a_height_that_follows_its_bounciness(float bounciness)
    {
        var s = new PhysicsScene();
        s.Floor();
        const float drop = 5f;
        // The extra 0.5 is the radius: the underside starts exactly 5 m above the floor, and peak
        // is measured from the underside as well.
        var ball = s.Ball(new Vector3(0, drop + 0.5f, 0), bounciness: bounciness);

        float peak = 0f;
        bool rising = false;
        for (int i = 0; i < 200; i++)
        {
            s.Steps(1);
            float vy = ball.Velocity.Y;
            if (vy > 0.01f) rising = true;
            // Heights count only after the ball has turned upwards; otherwise the starting height
            // would be taken as the peak. With bounciness 0 it never rises, so peak stays 0 and
            // the loop runs out.
            if (rising) peak = Math.Max(peak, ball.Transform.Position.Y - 0.5f);
            if (rising && vy < -0.01f) break;
        }

        // Ideal height is bounciness² × drop; the solver loses a little of it.
        float ideal = bounciness * bounciness * drop;
        // For 0.5 the ideal is 0.25 × 5 = 1.25, giving a range of 0.70 to 1.36. The fixed 0.05
        // keeps the range from closing to a point when the ideal is 0.
        Assert.InRange(peak, ideal * 0.6f - 0.05f, ideal * 1.05f + 0.05f);
    }

    [Fact]
    public void Higher_bounciness_bounces_higher()
    {
        float Peak(float e)
        {
            var s = new PhysicsScene();
            s.Floor();
            var ball = s.Ball(new Vector3(0, 4.5f, 0), bounciness: e);
            float peak = 0f;
            for (int i = 0; i < 150; i++)
            {
                s.Steps(1);
                // The 4 m fall lasts about 0.9 s, or 45 steps. Skipping the first 51 leaves the
                // drop out and still catches the top of the weakest bounce.
                if (i > 50) peak = Math.Max(peak, ball.Transform.Position.Y);
            }
            return peak;
        }
        Assert.True(Peak(0.3f) < Peak(0.6f));
        Assert.True(Peak(0.6f) < Peak(0.9f));
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // 4 N / 2 kg × 0.02 s
    [InlineData(ForceMode.Acceleration, 0.08f)]   // 4 m/s² × 0.02 s
    [InlineData(ForceMode.Impulse, 2f)]           // 4 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Each_force_mode_changes_velocity_by_its_rule_over_one_step(ForceMode mode, float expected)
    {
        var s = new PhysicsScene();
        var body = s.Crate(Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        // Motion along z must come through unchanged, which shows that a force adds to the
        // velocity instead of replacing it.
        body.Velocity = new Vector3(0, 0, 1);

        body.AddForce(new Vector3(4, 0, 0), mode);
        s.Steps(1);

        Assert.Equal(expected, body.Velocity.X, 3);
        Assert.Equal(1f, body.Velocity.Z, 3);
    }

    [Fact]
    public void An_impulse_reads_back_at_once_and_a_force_only_after_the_step()
    {
        var s = new PhysicsScene();
        var body = s.Crate(Vector3.Zero, mass: 4f);
        body.UseGravity = false;

        body.AddForce(new Vector3(0, 8, 0), ForceMode.Impulse);
        Assert.Equal(2f, body.VelocityY, 4);
        // With no mode given this is a plain force, which is stored until the next step; the
        // velocity therefore still reads 2 on the next line.
        body.AddForce(new Vector3(0, 100, 0));
        Assert.Equal(2f, body.VelocityY, 4);
        s.Steps(1);
        Assert.Equal(2.5f, body.VelocityY, 3);   // + 100 / 4 × 0.02
    }

    [Fact]
    public void Torque_spins_the_body_through_its_inertia()
    {
        var s = new PhysicsScene();
        var light = s.Crate(new Vector3(-5, 0, 0), mass: 1f);
        var heavy = s.Crate(new Vector3(5, 0, 0), mass: 4f);
        foreach (var b in new[] { light, heavy })
        {
            b.UseGravity = false;
            b.AngularDrag = 0f;
            // Same angular impulse for both, so the spins differ only through inertia: 1 / (1/6) =
            // 6 against 1 / (4/6) = 1.5.
            b.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        }
        s.Steps(1);

        // A unit cube of mass m has inertia m/6 about each axis.
        Assert.Equal(6f, light.AngularVelocity.Y, 1);
        Assert.Equal(1.5f, heavy.AngularVelocity.Y, 1);
        Assert.True(light.Transform.EulerAngles != Vector3.Zero);
    }

    [Fact]
    public void Frozen_axes_stay_still_and_unfreezing_lets_them_move()
    {
        var s = new PhysicsScene();
        var body = s.Crate(new Vector3(1, 0, 0));
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.Freeze = FreezeAxes.PositionX | FreezeAxes.RotationZ;

        // Velocity is set on a frozen and a free axis together: x must stay at 1 while y covers 2
        // × 10 × 0.02 = 0.4.
        body.Velocity = new Vector3(3, 2, 0);
        body.AngularVelocity = new Vector3(0, 0, 5);
        s.Steps(10);

        Assert.Equal(1f, body.Transform.Position.X, 4);
        Assert.Equal(0.4f, body.Transform.Position.Y, 2);
        Assert.Equal(0f, body.AngularVelocity.Z, 4);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);

        // XOR toggles the flag, and it clears RotationZ here only because the flag was set above.
        // PositionX remains frozen.
        body.Freeze ^= FreezeAxes.RotationZ;
        body.AngularVelocity = new Vector3(0, 0, 5);
        s.Steps(1);
        Assert.Equal(5f, body.AngularVelocity.Z, 2);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_goes_where_it_is_moved()
    {
        var s = new PhysicsScene();
        var body = s.Crate(new Vector3(0, 2, 0));
        body.IsKinematic = true;
        body.AddForce(new Vector3(0, 50, 0), ForceMode.Impulse);
        // The impulse was applied after the body became kinematic, so neither it nor gravity may
        // shift the body, and the position must match exactly.
        s.Steps(5);
        Assert.Equal(new Vector3(0, 2, 0), body.Transform.Position);

        // MovePosition is carried out by the next step. The three further steps show that the
        // speed implied by the move does not carry the body on.
        body.MovePosition(new Vector3(1, 2, 0));
        s.Steps(1);
        Assert.Equal(1f, body.Transform.Position.X, 4);
        s.Steps(3);
        Assert.Equal(1f, body.Transform.Position.X, 4);   // it stops where it was sent
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one()
    {
        var s = new PhysicsScene();
        var pusher = s.Crate(new Vector3(-2, 0, 0));
        pusher.IsKinematic = true;
        var crate = s.Crate(new Vector3(0, 0, 0));
        crate.UseGravity = false;

        for (int i = 1; i <= 25; i++)
        {
            // 0.08 per step is 4 m/s. The faces meet when the pusher's centre reaches -1, about
            // halfway, and it ends at 0, so a crate that was pushed and not passed through has
            // been driven to around x = 1.
            pusher.MovePosition(new Vector3(-2 + i * 0.08f, 0, 0));
            s.Steps(1);
        }

        Assert.True(crate.Transform.Position.X > 0.5f, $"crate at {crate.Transform.Position}");
        Assert.Equal(-2 + 25 * 0.08f, pusher.Transform.Position.X, 3);
    }

    [Fact]
    public void A_teleported_body_carries_on_from_the_new_place_with_its_velocity()
    {
        var s = new PhysicsScene();
        var body = s.Crate(new Vector3(0, 10, 0));
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 5);
        s.Steps(10);
        Assert.Equal(1f, body.Transform.Position.Z, 3);

        // A plain transform write must be picked up by the simulation. Z restarts at 0 and reaches
        // 1 again after 10 steps at 5 m/s, which proves that the velocity survived the jump.
        body.Transform.Position = new Vector3(20, 3, 0);   // game code writes the transform
        s.Steps(10);

        Assert.Equal(20f, body.Transform.Position.X, 3);
        Assert.Equal(3f, body.Transform.Position.Y, 3);
        Assert.Equal(1f, body.Transform.Position.Z, 3);
        Assert.Equal(5f, body.VelocityZ, 3);
    }

    [Fact]
    public void Setting_the_body_position_moves_body_and_transform_at_once()
    {
        var s = new PhysicsScene();
        var body = s.Crate(new Vector3(0, 5, 0));
        s.Steps(5);
        // No step follows before the assertions, so the setter itself has to update both the body
        // and its transform.
        body.Position = new Vector3(body.Position.X, 0.5f, 7);
        Assert.Equal(new Vector3(0, 0.5f, 7), body.Transform.Position);
        Assert.Equal(new Vector3(0, 0.5f, 7), body.Position);
    }

    [Fact]
    public void Gravity_can_be_changed_and_switched_off_per_body()
    {
        var s = new PhysicsScene();
        Assert.Equal(new Vector3(0, -9.81f, 0), s.World.Gravity);
        var falling = s.Crate(new Vector3(-5, 0, 0));
        var floating = s.Crate(new Vector3(5, 0, 0));
        floating.UseGravity = false;
        // Changed after the bodies exist, so gravity is read while stepping: one second at -20
        // gives -20 m/s.
        s.World.Gravity = new Vector3(0, -20, 0);

        s.Steps(50);

        Assert.Equal(-20f, falling.VelocityY, 1);
        Assert.Equal(0f, floating.VelocityY, 4);
    }

    [Fact]
    public void Linear_drag_slows_a_body_down()
    {
        var s = new PhysicsScene();
        var body = s.Crate(Vector3.Zero);
        body.UseGravity = false;
        body.LinearDrag = 1f;
        body.Velocity = new Vector3(10, 0, 0);
        s.Steps(50);
        Assert.InRange(body.VelocityX, 3f, 4.2f);   // about e^-1 of the start after one second
    }

    [Fact]
    public void A_disabled_body_leaves_the_world_and_returns_with_its_velocity()
    {
        var s = new PhysicsScene();
        var body = s.Crate(Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        s.Steps(5);
        // Disabling removes the body from the world's count and halts it but keeps its velocity.
        // Once enabled it covers another 5 × 0.02 × 1 = 0.1 m from where it stopped.
        body.Enabled = false;
        var where = body.Transform.Position;
        s.Steps(5);
        Assert.Equal(where, body.Transform.Position);
        Assert.Equal(0, s.World.BodyCount);

        body.Enabled = true;
        s.Steps(5);
        Assert.Equal(1f, body.VelocityX, 3);
        Assert.Equal(where.X + 0.1f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void A_destroyed_object_takes_its_body_and_colliders_out()
    {
        var s = new PhysicsScene();
        s.Floor();
        var body = s.Crate(new Vector3(0, 3, 0));
        Assert.Equal(1, s.World.BodyCount);
        // The floor has a collider but no body, hence two colliders and one body; after the crate
        // is gone the floor's collider is the one left.
        Assert.Equal(2, s.World.ColliderCount);

        SceneObject.Destroy(body.SceneObject);
        s.Steps(1);

        Assert.Equal(0, s.World.BodyCount);
        Assert.Equal(1, s.World.ColliderCount);
    }
}
