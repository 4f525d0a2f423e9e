/*
 * Drives a RotationSwing with a hand-stepped clock and reads its angle about Z. Needle builds a
 * loop with quarter-second frames and a linear swing from 90 to -90 degrees lasting one second, so
 * a frame at normal speed turns it by 45 degrees. The tests change speed or state, step the loop
 * and compare the signed angle that Z returns.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Platform.Tests.Tweening;

public class RotationSwingTests
{
    /// <summary>
    /// Takes a full turn off angles above 180, so 315 becomes -45 and can be compared with the
    /// signed poses.
    /// </summary>
    static float Z(Transform t)
    {
        float z = t.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    static (EngineLoop, RotationSwing) Needle()
    {
        var loop = new EngineLoop(new ManualClock { FrameSeconds = 0.25 });
        var swing = new SceneObject("Needle").AddComponent<RotationSwing>();
        swing.From = new Vector3(0, 0, 90);
        swing.To = new Vector3(0, 0, -90);
        swing.Duration = 1f;
        swing.Ease = Ease.Linear;
        return (loop, swing);
    }

    [Fact]
    public void The_swing_runs_from_the_start_there_and_back_for_ever()
    {
        var (loop, swing) = Needle();
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            loop.Step();
            seen.Add(MathF.Round(Z(swing.Transform)));
        }
        Assert.Equal(new[] { 45f, 0f, -45f, -90f, -45f, 0f, 45f, 90f, 45f, 0f }, seen);
        Assert.True(swing.IsPlaying);
    }

    /// <summary>
    /// A frame turns 45 degrees times both scales: at speed 0.5, two frames give 90 - 2 × 22.5 =
    /// 45.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 2, -90f)]    // twice as fast
    [InlineData(0.5f, 1f, 2, 45f)]   // half as fast
    [InlineData(1f, 0f, 4, 90f)]     // the global time scale at 0 holds it
    public void The_swing_has_its_own_speed_and_honours_the_time_scale(float speed, float globalScale, int frames, float z)
    {
        var (loop, swing) = Needle();
        swing.TimeScale = speed;
        loop.Time.Scale = globalScale;
        loop.Step(frames);
        Assert.Equal(z, Z(swing.Transform), 2);
    }

    [Fact]
    public void A_paused_swing_stays_where_it_is_and_restart_begins_again_from_the_first_pose()
    {
        var (loop, swing) = Needle();
        loop.Step(3);
        swing.Pause();
        loop.Step(4);
        Assert.Equal(-45f, Z(swing.Transform), 2);
        Assert.False(swing.IsPlaying);

        swing.Restart();
        // Restart applies the first pose at once, before any further step.
        Assert.Equal(90f, Z(swing.Transform), 2);
        loop.Step();
        Assert.Equal(45f, Z(swing.Transform), 2);
    }

    [Fact]
    public void Destroying_the_needle_ends_its_tween()
    {
        var (loop, swing) = Needle();
        loop.Step();
        SceneObject.Destroy(swing.SceneObject);
        loop.Step(2);
        // The swing never completes by itself, so only the destruction can have emptied the
        // runner.
        Assert.Equal(0, loop.Tweens.Count);
    }
}
