/*
 * Checks MathHelper's mapping, power, angle, nearest-point and circle functions against values
 * worked out by hand. The functions are called directly with no shared state; only the transform
 * search needs a loop and scene objects. Some angle functions take degrees and others radians, so
 * look at the call before adding a case.
 */
using System.Numerics;
using Engine;

namespace Hoplark.Tests.Game.Utils;

public class MathHelperTests
{
    /// <summary>
    /// From 0–10 to 0–100, 15 maps to 150 and is cut to 100 only in the clamped form. Remap gives
    /// the same results as the unclamped one.
    /// </summary>
    [Theory]
    [InlineData(15f, 100f, 150f)]
    [InlineData(-5f, 0f, -50f)]
    [InlineData(5f, 50f, 50f)]
    public void Mapping_clamps_only_in_the_clamped_form(float value, float clamped, float unclamped)
    {
        Assert.Equal(clamped, MathHelper.MapFloatClamped(value, 0, 10, 0, 100), 3);
        Assert.Equal(unclamped, MathHelper.MapFloatUnclamped(value, 0, 10, 0, 100), 3);
        Assert.Equal(unclamped, MathHelper.Remap(value, 0, 10, 0, 100), 3);
    }

    [Theory]
    [InlineData(2L, 10UL, 1024L)]
    [InlineData(5L, 0UL, 1L)]
    [InlineData(-3L, 3UL, -27L)]
    [InlineData(2L, 64UL, 0L)]   // wraps on overflow
    public void LongPower_multiplies_n_times(long a, ulong n, long expected) =>
        Assert.Equal(expected, MathHelper.LongPower(a, n));

    /// <summary>
    /// A point straight to the left gives +180, not -180, and two equal points give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, -90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(0f, 0f, 0f)]
    public void AngleBetween_is_signed_by_the_second_point_lying_lower(float x, float y, float expected) =>
        Assert.Equal(expected, MathHelper.AngleBetween(Vector2.Zero, new Vector2(x, y)), 3);

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    public void NormalizeAngle_lands_in_one_turn(float angle, float expected) =>
        Assert.Equal(expected, MathHelper.NormalizeAngle(angle), 3);

    /// <summary>
    /// The limits are shifted by whole turns to lie near the angle: for 300 they become 340 and
    /// 380, so the result is 340, not -20.
    /// </summary>
    [Theory]
    [InlineData(350f, -20f, 20f, 350f)]
    [InlineData(300f, -20f, 20f, 340f)]
    [InlineData(10f, -20f, 20f, 10f)]
    [InlineData(-50f, -20f, 20f, -20f)]
    public void ClampAngle_moves_the_limits_to_the_angles_turn(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MathHelper.ClampAngle(angle, min, max), 3);

    [Theory]
    [InlineData(44f, 45f)]
    [InlineData(22.5f, 45f)]   // a tie goes up
    [InlineData(20f, 0f)]
    [InlineData(100f, 90f)]
    public void RoundRotation2D_snaps_the_z_angle(float z, float expected)
    {
        var q = MathHelper.RoundRotation2D(Rotation.Euler(0, 0, z), 45f);
        // The small offset keeps an angle a hair below 0 from normalising to almost 360. It is too
        // small to matter at one decimal.
        Assert.Equal(expected, MathHelper.NormalizeAngle(Rotation.ToEuler(q).Z + 0.001f), 1);
    }

    [Fact]
    public void GetClosest_takes_the_first_of_a_tie_and_only_points_strictly_nearer_than_the_limit()
    {
        var loop = new EngineLoop(new ManualClock());
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var far = new SceneObject("Far").Transform;
        a.Position = new Vector3(1, 0, 0);
        b.Position = new Vector3(-1, 0, 0);
        far.Position = new Vector3(5, 0, 0);

        Assert.Same(a, MathHelper.GetClosest(Vector3.Zero, new[] { far, a, b }));
        // Both nearer points are exactly 1 away, so a limit of 1 shuts them out and nothing is
        // found.
        Assert.Null(MathHelper.GetClosest(Vector3.Zero, new[] { far, a, b }, 1f));
        Assert.Same(b, MathHelper.GetClosest(Vector3.Zero, new[] { b, a }, 1.5f));

        Assert.Equal(new Vector3(1, 0, 0), MathHelper.GetClosest(Vector3.Zero, new[] { new Vector3(1, 0, 0), new Vector3(0, 1, 0) }));
        // With no points, the vector form returns negative infinity in each component. Callers
        // have to test for that, as there is no null.
        Assert.Equal(new Vector3(float.NegativeInfinity), MathHelper.GetClosest(Vector3.Zero, Array.Empty<Vector3>()));
        // Keeps the loop reachable to the end of the test, as nothing else here uses the variable.
        GC.KeepAlive(loop);
    }

    [Fact]
    public void Directions_and_circles()
    {
        Assert.Equal(new Vector3(0, 1, 0), MathHelper.DirectionTo(Vector3.Zero, new Vector3(0, 4, 0)));
        // Equal points have no direction. The result is zero, not the NaN that dividing by a zero
        // length would give.
        Assert.Equal(Vector3.Zero, MathHelper.DirectionTo(Vector3.One, Vector3.One));
        // The default side turns (x, y) into (y, -x); left: false gives the opposite vector.
        Assert.Equal(new Vector3(1, -2, 0), MathHelper.PerpendicularVector2D(new Vector3(2, 1, 0)));
        Assert.Equal(new Vector3(-1, 2, 0), MathHelper.PerpendicularVector2D(new Vector3(2, 1, 0), left: false));
        var r = MathHelper.RotateDirectionByAngle(Vector3.UnitX, 90f);
        Assert.Equal(0f, r.X, 4);
        Assert.Equal(1f, r.Y, 4);
        // This angle is in radians, whereas RotateDirectionByAngle above takes degrees.
        Assert.Equal(MathF.PI / 2f, MathHelper.AngleOnCircle(Vector2.One, new Vector2(1, 3)), 4);
        // The circle has radius 1 and lies in the XZ plane: x is 1 + cos π = 0 and z is 1 + sin π
        // = 1. The centre's height of 7 is not carried over.
        var p = MathHelper.PointOnCircle3D(new Vector3(1, 7, 1), MathF.PI);
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(0f, p.Y);
        Assert.Equal(1f, p.Z, 4);
        // The input is 3 long in the XZ plane but z comes out as 1, so the length is not kept.
        var rot = MathHelper.RotateByAngle(new Vector3(3, 9, 0), MathF.PI / 2f);
        Assert.Equal(0f, rot.X, 4);
        Assert.Equal(1f, rot.Z, 4);
    }
}
