/*
 * Checks which points a trail keeps as time and movement pass, and where a line's points lie in
 * world and in local space. The trail test moves the object, steps an EngineLoop driven by a
 * ManualClock, and then reads Points, so each expectation follows from the frame length, the
 * trail's lifetime and its minimum distance.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public class TrailAndLineTests
{
    [Fact]
    public void A_trail_keeps_the_points_of_its_time_and_stops_or_clears_on_request()
    {
        var loop = new EngineLoop(new ManualClock { FrameSeconds = 0.1 });
        var trail = new SceneObject("t").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;

        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            loop.Step();
        }
        // Points from the last 0.5 s: z = 5..9 at 0.1 s apart, the oldest just expired.
        Assert.Equal([5f, 6f, 7f, 8f, 9f], trail.Points.Select(p => p.Position.Z));
        trail.Transform.Position = new Vector3(0, 0, 9.2f);
        loop.Step();
        Assert.Equal(9f, trail.Points[^1].Position.Z);   // moved less than the minimum distance

        trail.Emitting = false;
        trail.Transform.Position = new Vector3(0, 0, 20);
        // 0.3 s is shorter than the 0.5 s lifetime, so some points may remain, but the jump to z =
        // 20 must have added none.
        loop.StepSeconds(0.3);
        Assert.DoesNotContain(trail.Points, p => p.Position.Z > 9.5f);
        // Now 0.8 s have passed since emission stopped, so the remaining points expire without new
        // ones.
        loop.StepSeconds(0.5);
        Assert.Empty(trail.Points);

        trail.Emitting = true;
        loop.Step();
        Assert.Single(trail.Points);
        trail.Clear();
        Assert.Empty(trail.Points);
        Assert.Equal(0.2f, trail.WidthAt(0.5f), 4);
    }

    [Fact]
    public void A_line_in_local_space_follows_its_object()
    {
        _ = new EngineLoop(new ManualClock());
        var line = new SceneObject("l").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0, 0, 1));
        line.SetPosition(5, Vector3.One);            // outside the count: ignored
        line.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(0, 0, 1), line.WorldPosition(1));
        // The stored point is unchanged; the object's position is now added to it: (0, 0, 1) + (3,
        // 0, 0).
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(3, 0, 1), line.WorldPosition(1));
        line.PositionCount = 1;
        Assert.False(line.HasGeometry);
    }
}
