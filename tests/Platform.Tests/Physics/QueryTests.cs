/*
 * Covers the questions that can be put to PhysicsWorld without waiting for callbacks: raycasts,
 * penetration, overlap of two colliders and overlap with a sphere. Most tests place unit boxes
 * with the Box helper and query at once, with no step in between, so they also require that new
 * colliders and changed transforms or sizes are seen immediately. Expected numbers come from the
 * geometry: a unit box reaches 0.5 from its centre along each axis.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Makes a static unit box, as no RigidBody is added; hits on it therefore carry a null
    /// RigidBody.
    /// </summary>
    static BoxCollider Box(string name, Vector3 at, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_with_point_normal_and_distance()
    {
        var s = new PhysicsScene();
        var near = Box("Near", new Vector3(0, 0, 5));
        Box("Far", new Vector3(0, 0, 10));

        // The direction has length 2 on purpose: the distance must still come out in world units,
        // 5 - 0.5 = 4.5, and not scaled by the vector's length.
        Assert.True(s.World.Raycast(Vector3.Zero, new Vector3(0, 0, 2), 100f, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Null(hit.RigidBody);
        Assert.Equal("Near", hit.SceneObject.Name);
    }

    /// <summary>
    /// The front faces lie at z = 4.5 (Trigger), 7.5 (Solid) and 11.5 (Back). A limit of 4.4 ends
    /// just short of the first, and a mask of 0 admits no layer. On a miss the hit has a null
    /// Collider, which the null rows rely on.
    /// </summary>
    [Theory]
    [InlineData(4.4f, PhysicsWorld.AllLayers, false, null)]          // too short
    [InlineData(100f, PhysicsWorld.AllLayers, false, "Solid")]       // the trigger in front is skipped
    [InlineData(100f, PhysicsWorld.AllLayers, true, "Trigger")]      // unless asked for
    [InlineData(100f, ~(1 << 8), false, "Back")]                     // layer 8 masked out
    [InlineData(100f, 0, false, null)]
    public void A_ray_skips_what_its_distance_layers_and_trigger_choice_leave_out(float max, int mask, bool triggers, string expected)
    {
        var s = new PhysicsScene();
        Box("Trigger", new Vector3(0, 0, 5), trigger: true);
        Box("Solid", new Vector3(0, 0, 8), layer: 8);
        Box("Back", new Vector3(0, 0, 12));

        bool any = s.World.Raycast(Vector3.Zero, Vector3.UnitZ, max, out var hit, mask, triggers);

        Assert.Equal(expected != null, any);
        Assert.Equal(expected, hit.Collider?.Name);
    }

    [Fact]
    public void A_ray_sees_bodies_where_the_last_step_left_them_and_rejects_a_zero_direction()
    {
        var s = new PhysicsScene();
        var crate = s.Crate(new Vector3(0, 10, 0));
        // One second of free fall takes the crate about 5 m down, so a ray that still saw the
        // starting pose would report a point far too high.
        s.Steps(50);

        Assert.True(s.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 100f, out var hit));
        Assert.Same(crate, hit.RigidBody);
        Assert.Equal(crate.Transform.Position.Y + 0.5f, hit.Point.Y, 2);
        // A zero direction is answered with false, not an exception, and so is a query in an empty
        // world.
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.Zero, 100f, out _));
        Assert.False(new PhysicsScene().World.Raycast(Vector3.Zero, Vector3.UnitY, 100f, out _));
    }

    /// <summary>
    /// Height is the full length with the round caps included: 4 reaches 2 either side of the
    /// centre, so a ray from -5 along the axis hits at 3. Across the axis only the radius of 0.5
    /// counts, which gives 4.5.
    /// </summary>
    [Theory]
    [InlineData(CapsuleDirection.X, 3f, 4.5f)]
    [InlineData(CapsuleDirection.Y, 4.5f, 4.5f)]
    [InlineData(CapsuleDirection.Z, 4.5f, 3f)]
    public void A_capsule_runs_along_its_direction(CapsuleDirection direction, float fromX, float fromZ)
    {
        var s = new PhysicsScene();
        var o = new SceneObject("Capsule");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        capsule.Direction = direction;

        Assert.True(s.World.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out var alongX));
        Assert.True(s.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, out var alongZ));

        Assert.Equal(fromX, alongX.Distance, 2);
        Assert.Equal(fromZ, alongZ.Distance, 2);
    }

    [Fact]
    public void Scale_and_center_shape_the_volume()
    {
        var s = new PhysicsScene();
        var o = new SceneObject("Scaled");
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(1, 0, 0);   // local: the box spans x 0.5..1.5, so 1..3 in the world

        Assert.True(s.World.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out var hit));
        // From x = -5 to the near face at 1 is 6. Scale therefore applies to Center as well as to
        // Size; a centre left unscaled would put that face at 0.
        Assert.Equal(6f, hit.Distance, 2);

        box.Size = new Vector3(3, 1, 1);      // x -0.5..2.5 local, -1..5 world
        Assert.True(s.World.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out hit));
        Assert.Equal(4f, hit.Distance, 2);
    }

    [Fact]
    public void Penetration_gives_the_way_out_for_the_first_collider()
    {
        var s = new PhysicsScene();
        var a = Box("A", Vector3.Zero);
        var b = Box("B", new Vector3(0.75f, 0, 0));

        // The boxes overlap by 1 - 0.75 = 0.25 along x. The direction is the one in which the
        // first argument must move to get free, here -x, away from B; swapping the arguments would
        // flip it.
        Assert.True(s.World.ComputePenetration(a, b, out var direction, out float distance));
        Assert.Equal(-1f, direction.X, 2);
        Assert.Equal(0.25f, distance, 2);
        Assert.True(s.World.Overlaps(a, b));

        b.Transform.Position = new Vector3(1.5f, 0, 0);
        // With a gap of 0.5 the call returns false and also resets both out values to zero, so
        // nothing remains from the earlier result.
        Assert.False(s.World.ComputePenetration(a, b, out direction, out distance));
        Assert.Equal(Vector3.Zero, direction);
        Assert.Equal(0f, distance);
        Assert.False(s.World.Overlaps(a, b));
    }

    [Fact]
    public void Penetration_works_for_disabled_colliders_and_at_given_poses()
    {
        var s = new PhysicsScene();
        var a = Box("A", Vector3.Zero);
        var b = Box("B", new Vector3(5, 0, 0));
        b.Enabled = false;

        // The poses passed in replace those of the transforms: B stands 5 away and is disabled,
        // yet is tested at y = 0.9, leaving an overlap of 0.1.
        Assert.True(s.World.ComputePenetration(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(0, 0.9f, 0), Quaternion.Identity,
            out var direction, out float distance));
        Assert.Equal(-1f, direction.Y, 2);
        Assert.Equal(0.1f, distance, 2);
        // A collider never penetrates itself, although its volume coincides with its own.
        Assert.False(s.World.ComputePenetration(a, a, out _, out _));
    }

    [Fact]
    public void Overlap_sphere_lists_the_colliders_it_touches()
    {
        var s = new PhysicsScene();
        Box("Inside", new Vector3(1, 0, 0));
        Box("Outside", new Vector3(5, 0, 0));
        Box("Trigger", new Vector3(0, 1, 0), trigger: true);

        // The sphere reaches x = 1 and the Inside box starts at 0.5, so touching is enough and
        // full enclosure is not needed. The trigger box touches too, but is listed only when
        // hitTriggers is set.
        var names = s.World.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).ToList();
        Assert.Equal(new[] { "Inside" }, names);
        Assert.Equal(2, s.World.OverlapSphere(Vector3.Zero, 1f, hitTriggers: true).Count);
    }
}
