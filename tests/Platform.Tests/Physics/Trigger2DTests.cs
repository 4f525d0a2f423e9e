/*
 * Exercises 2D triggers, which report here without any RigidBody on either object. Objects get a
 * box or circle through Add, a PhysicsRecorder keeps their callbacks, and each loop step gives the
 * engine one chance to notice a change of overlap. Since xUnit creates a new instance of the class
 * for every test case, each case has its own loop.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class Trigger2DTests
{
    // One physics step a frame.
    readonly EngineLoop m_loop = new(new ManualClock { FrameSeconds = 0.02 });

    /// <summary>
    /// Both shapes reach 0.5 from the centre along x, so every pairing in the crossing test shares
    /// the same touching distance of 1.
    /// </summary>
    static Collider2D Add(SceneObject obj, string shape)
    {
        if (shape == "box") return obj.AddComponent<BoxCollider2D>();   // 1 x 1
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        return circle;
    }

    [Theory]
    [InlineData("box", "box")]
    [InlineData("circle", "circle")]
    [InlineData("box", "circle")]
    [InlineData("circle", "box")]
    public void A_collider_crossing_a_2D_trigger_enters_once_and_leaves_once_on_both_sides(string moving, string trigger)
    {
        var zone = new SceneObject("Zone");
        Add(zone, trigger).IsTrigger = true;
        var zoneLog = zone.AddComponent<PhysicsRecorder>();
        var mover = new SceneObject("Mover");
        // The zone stands at z = 0, so in 3D the two would never meet.
        mover.Transform.Position = new Vector3(-3f, 0f, 7f);   // depth plays no part in 2D
        Add(mover, moving);
        var moverLog = mover.AddComponent<PhysicsRecorder>();

        var seen = new List<(float x, bool inside)>();
        for (int i = 0; i < 60; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            m_loop.Step();
            // Inside means more enters than exits so far, which gives the position at which each
            // notice was first heard.
            seen.Add((mover.Transform.Position.X, moverLog.Count("trigger2d-enter") > moverLog.Count("trigger2d-exit")));
        }

        // Compares the complete logs, so a repeated enter or any stray contact or 3D trigger call
        // would fail as well.
        Assert.Equal(new[] { "trigger2d-enter Zone", "trigger2d-exit Zone" }, moverLog.Calls);
        Assert.Equal(new[] { "trigger2d-enter Mover", "trigger2d-exit Mover" }, zoneLog.Calls);
        // In from touching at x = -1, out past x = 1 (heard at most a step later).
        Assert.InRange(seen.First(s => s.inside).x, -1.05f, -0.85f);
        Assert.InRange(seen.Last(s => s.inside).x, 0.95f, 1.15f);
    }

    [Fact]
    public void Two_solid_2D_colliders_report_nothing_and_a_disabled_trigger_stops_reporting()
    {
        var a = new SceneObject("A");
        Add(a, "box");
        var log = a.AddComponent<PhysicsRecorder>();
        var b = new SceneObject("B");
        var trigger = Add(b, "circle");
        m_loop.Step();
        Assert.Empty(log.Calls);

        // Turned into a trigger while already overlapping: the next step must report an enter
        // although nothing moved.
        trigger.IsTrigger = true;
        m_loop.Step();
        Assert.Equal(new[] { "trigger2d-enter B" }, log.Calls);
        trigger.Enabled = false;
        m_loop.Step();
        trigger.Enabled = true;
        m_loop.Step();
        Assert.Equal(new[] { "trigger2d-enter B", "trigger2d-enter B" }, log.Calls);   // left without a notice, entered again
    }
}
