/*
 * Checks the transform hierarchy by comparing world and local poses with values worked out by
 * hand, then component lookup along the same hierarchy. The expected values follow from +Z as
 * forward, +Y as up, and a 90 degree yaw that turns +Z to +X and +X to -Z. Each test builds an
 * EngineLoop before its first object, since objects are created without being given one.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, as rotations leave small rounding errors. A NaN in the result fails
    /// too, because NaN is not less than the tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right: forward turns to +X
    [InlineData(-90, 0, 0, 0, 1, 0)]   // pitch up: forward turns to +Y
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        _ = new EngineLoop(new ManualClock());
        var t = new SceneObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        // Compares the rotations and not the three numbers, since different Euler triples can
        // describe the same rotation.
        Assert.True(Rotation.Angle(Rotation.Euler(back), Rotation.Euler(x, y, z)) < 0.01f);
    }

    [Fact]
    public void Parenting_keeps_or_resets_the_world_pose_and_sibling_order_can_change()
    {
        _ = new EngineLoop(new ManualClock());
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(10, 0, 5);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), a.Position);
        // The world offset (0, 0, 5) turned back by the parent's yaw is (-5, 0, 0), and dividing
        // by its scale of 2 gives -2.5.
        Near(new Vector3(-2.5f, 0, 0), a.LocalPosition);

        var b = new SceneObject("B").Transform;
        b.LocalPosition = new Vector3(0, 0, 1);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), b.Position); // local +Z, turned to +X, scaled by 2

        var c = new SceneObject("C", parent).Transform;
        Assert.Equal(new[] { "A", "B", "C" }, parent.Children.Select(t => t.Name));
        // C moves to the front, giving C, A, B; sending A to the end then gives C, B, A, with A at
        // zero-based index 2.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(new[] { "C", "B", "A" }, parent.Children.Select(t => t.Name));
        Assert.Equal(2, a.GetSiblingIndex());
        Assert.Same(b, parent.Find("B"));

        // Inverting and reapplying the parent's move, turn and scale must return the same point.
        Near(new Vector3(10, 0, 5), parent.TransformPoint(parent.InverseTransformPoint(new Vector3(10, 0, 5))));
    }

    [Fact]
    public void A_world_pose_once_read_follows_every_change_above_it()
    {
        _ = new EngineLoop(new ManualClock());
        var top = new SceneObject("Top").Transform;
        var mid = new SceneObject("Mid", top).Transform;
        var leaf = new SceneObject("Leaf", mid).Transform;
        leaf.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), leaf.Position);   // read: the pose is kept now

        // Each change from here on is made above leaf, never on it, so a kept pose that was not
        // refreshed would fail the next check.
        top.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), leaf.Position);
        mid.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(3, 5, 0), Vector3.Transform(Vector3.Zero, leaf.LocalToWorld));
        top.LocalRotation = Rotation.Euler(0, 90, 0);
        // The yaw on top turns leaf's offset (3, 0, 0) to (0, 0, -3), while top's own height of 5
        // stays.
        Near(new Vector3(0, 5, -3), leaf.Position);

        var other = new SceneObject("Other").Transform;
        other.LocalPosition = new Vector3(0, 0, 10);
        mid.SetParent(other, worldPositionStays: false);
        // Mid keeps its local scale of 3 but loses top's turn and height, so leaf lies 3 along X
        // from the new parent at Z 10.
        Near(new Vector3(3, 0, 10), leaf.Position);
        mid.SetParent(null, worldPositionStays: false);
        // Without a parent, mid's local pose becomes its world pose, leaving only the scaled
        // offset.
        Near(new Vector3(3, 0, 0), leaf.Position);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        _ = new EngineLoop(new ManualClock());
        var t = new SceneObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, 10));
        Near(Vector3.UnitZ, t.Forward);
        // The target is 4 along X at the same height, so this is a pure yaw and up must stay +Y.
        t.LookAt(new Vector3(5, 2, 3));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Components_are_found_on_self_parents_and_children()
    {
        _ = new EngineLoop(new ManualClock());
        var root = new SceneObject("Root");
        var rec = root.AddComponent<Recorder>();
        var mid = new SceneObject("Mid", root.Transform);
        var leaf = new SceneObject("Leaf", mid.Transform);
        var leafRec = leaf.AddComponent<Recorder>();
        Assert.Same(leafRec, leaf.GetComponentInParent<Recorder>()); // its own first
        Assert.Same(rec, mid.GetComponentInParent<Recorder>());
        // The search in children begins with the object itself, so root finds its own recorder and
        // not the leaf's.
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        Assert.Same(leafRec, mid.GetComponentInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Count);
        // Leaf is not switched off itself, but an inactive parent makes it inactive, so only
        // root's recorder remains unless inactive ones are asked for.
        mid.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
        Assert.Same(rec, SceneObject.FindFirstOfType<Recorder>());
    }
}
