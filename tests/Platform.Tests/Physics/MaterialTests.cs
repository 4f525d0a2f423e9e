/*
 * Checks how the materials of two touching surfaces merge into one value. One test calls
 * PhysicsMaterial.Combine directly; the others build a PhysicsScene, replace the material its
 * floor builder set, and watch a ball or crate. Speeds and positions are read after counted steps
 * of 0.02 s, so the limits follow from simple arithmetic.
 */
using System.Numerics;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class MaterialTests
{
    /// <summary>
    /// The rows fix a ranking: Minimum and Multiply each outrank Average, and Maximum outranks
    /// Minimum. The weaker rule has no say, so Average with Multiply gives 0.2 × 0.8 = 0.16, not
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(MaterialCombine.Average, MaterialCombine.Average, 0.5f)]
    [InlineData(MaterialCombine.Minimum, MaterialCombine.Average, 0.2f)]
    [InlineData(MaterialCombine.Average, MaterialCombine.Multiply, 0.16f)]
    [InlineData(MaterialCombine.Maximum, MaterialCombine.Minimum, 0.8f)]
    public void Two_materials_combine_by_the_stronger_rule(MaterialCombine a, MaterialCombine b, float expected) =>
        Assert.Equal(expected, PhysicsMaterial.Combine(0.2f, a, 0.8f, b), 4);

    [Theory]
    [InlineData(MaterialCombine.Average, 0.4f)]
    [InlineData(MaterialCombine.Maximum, 0.8f)]
    [InlineData(MaterialCombine.Minimum, 0f)]
    public void The_rebound_follows_the_combined_bounciness_of_ball_and_floor(MaterialCombine rule, float expected)
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        floor.Material = new PhysicsMaterial { Bounciness = 0.8f, BounceCombine = rule };
        var ball = s.Ball(new Vector3(0, 3, 0));
        ball.GetComponent<Collider>().Material = new PhysicsMaterial { Bounciness = 0f, BounceCombine = MaterialCombine.Average };

        float impact = 0f, rebound = 0f;
        for (int i = 0; i < 120 && rebound <= 0f; i++)
        {
            float before = ball.VelocityY;
            // Read before the step, because the step that resolves the landing replaces the
            // falling speed with the rebound. Under Minimum the ball never rises, so all 120 steps
            // run and the ratio is 0.
            impact = Math.Min(impact, before);
            s.Steps(1);
            if (ball.VelocityY > 0.01f) rebound = ball.VelocityY;
        }

        Assert.InRange(rebound / -impact, expected - 0.05f, expected + 0.05f);
    }

    [Fact]
    public void Friction_stops_a_sliding_crate_and_none_lets_it_slide()
    {
        float Slide(float friction)
        {
            var s = new PhysicsScene();
            var floor = s.Floor();
            floor.Material = new PhysicsMaterial { Friction = friction, FrictionCombine = MaterialCombine.Minimum };
            var crate = s.Crate(new Vector3(0, 0.5f, 0));
            // Lets the crate settle on the floor before it is pushed; 50 steps at 4 m/s then cover
            // about 4 m without friction.
            s.Steps(5);
            crate.Velocity = new Vector3(4, 0, 0);
            s.Steps(50);
            return crate.Transform.Position.X;
        }
        Assert.True(Slide(0f) > 3.8f);
        Assert.True(Slide(1f) < 1.5f);
    }
}
