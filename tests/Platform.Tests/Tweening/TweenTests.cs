/*
 * Tests the tween runner of an EngineLoop by stepping a manual clock and checking values,
 * callbacks and the number of live tweens. Each test makes its own loop with NewLoop, starts
 * tweens through loop.Tweens, steps a counted number of frames and compares the result with
 * arithmetic done by hand. Four frames make one second, and most tweens are set to linear, so a
 * one-second move covers a quarter of its distance in each frame. The runner drops a tween that is
 * completed, killed or left without its target.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Platform.Tests.Tweening;

public class TweenTests
{
    // Frames of a quarter second: exact in binary, so durations land on whole frames.
    static EngineLoop NewLoop() => new(new ManualClock { FrameSeconds = 0.25 });

    /// <summary>
    /// The expected x is 10 × frames × 0.25 × scale, capped at 10, so scale 0.5 over four frames
    /// gives 5. Unscaled rows leave the scale out: two frames give 5 at any scale.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, 2, 5f, false)]
    [InlineData(1.0f, false, 4, 10f, true)]
    [InlineData(0.5f, false, 4, 5f, false)]    // half speed: half way after a second of real time
    [InlineData(0.5f, false, 8, 10f, true)]
    [InlineData(0.0f, false, 8, 0f, false)]    // time stopped: nothing moves
    [InlineData(0.0f, true, 4, 10f, true)]     // unscaled: moves on real time whatever the scale
    [InlineData(0.5f, true, 2, 5f, false)]
    public void A_move_follows_the_time_scale_unless_unscaled(float scale, bool unscaled, int frames, float x, bool done)
    {
        var loop = NewLoop();
        loop.Time.Scale = scale;
        var t = new SceneObject("Mover").Transform;
        bool completed = false;
        loop.Tweens.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaled(unscaled).OnComplete(() => completed = true);

        loop.Step(frames);

        Assert.Equal(x, t.Position.X, 4);
        Assert.Equal(done, completed);
        // A finished tween leaves the runner within the step that completes it.
        Assert.Equal(done ? 0 : 1, loop.Tweens.Count);
    }

    [Fact]
    public void Delay_loops_yoyo_and_callbacks_run_in_order()
    {
        var loop = NewLoop();
        // Lies outside the tween's range of 0 to 1, so a write during the delay would be noticed.
        float value = -1f;
        var seen = new List<float>();
        int steps = 0, completes = 0, starts = 0;
        loop.Tweens.Value(0f, 1f, 0.5f, v => value = v)
            .SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(3, LoopType.Yoyo)
            .OnStart(() => starts++)
            .OnUpdate(() => seen.Add(value))
            .OnStepComplete(() => steps++)
            .OnComplete(() => completes++);

        loop.Step();                        // inside the delay
        Assert.Equal(-1f, value);
        Assert.Equal(0, starts);

        loop.Step(7);                       // the delay ends on a frame, then three passes: up, down, up
        // The first value is the start itself, on the frame where the delay ends. Each pass then
        // takes two frames, and a turning point is seen once, not as the end of one pass and again
        // as the start of the next.
        Assert.Equal(new[] { 0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 1f }, seen);
        // The last pass counts both as a step and as the completion, hence three steps and one
        // completion.
        Assert.Equal((1, 3, 1), (starts, steps, completes));

        loop.Step(4);
        Assert.Equal(7, seen.Count);        // a completed tween is off the runner
    }

    [Fact]
    public void A_start_value_is_read_when_the_tween_begins_after_its_delay()
    {
        var loop = NewLoop();
        float v = 0f;
        loop.Tweens.Value(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        loop.Step();
        v = 6f;                             // changed during the delay
        loop.Step(3);                       // delay over, then half a pass
        // The start is read as 6 when the delay ends, and half a pass later the value is 6 + (10 -
        // 6) × 0.5 = 8. A start read at creation would give 5.
        Assert.Equal(8f, v, 4);
    }

    [Theory]
    [InlineData(false, 2.5f, 0, 1)]   // killed where it is: no completion, but the kill is heard
    [InlineData(true, 10f, 1, 1)]     // completed: jumps to the end first
    public void Kill_by_target_stops_every_tween_of_that_target(bool complete, float x, int completions, int kills)
    {
        var loop = NewLoop();
        var obj = new SceneObject("Target");
        var other = new SceneObject("Other").Transform;
        int done = 0, killed = 0;
        loop.Tweens.Move(obj.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => done++).OnKill(() => killed++);
        loop.Tweens.Scale(obj.Transform, 2f, 1f);
        loop.Tweens.Move(other, new Vector3(0, 5, 0), 1f);
        loop.Step();

        // The move and the scale of this object are counted; the other object's tween is neither
        // counted nor stopped.
        Assert.Equal(2, loop.Tweens.Kill(obj, complete));   // an object matches its transform's tweens

        Assert.Equal(x, obj.Transform.Position.X, 4);
        Assert.Equal((completions, kills), (done, killed));
        Assert.False(loop.Tweens.IsTweening(obj.Transform));
        Assert.True(loop.Tweens.IsTweening(other));
        // One more frame shows that a killed tween no longer writes to its target.
        loop.Step();
        Assert.Equal(x, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_stops_quietly()
    {
        var loop = NewLoop();
        var obj = new SceneObject("Doomed");
        int calls = 0;
        // The callbacks add different amounts to one sum, 1 for an update, 100 for a completion
        // and 1000 for a kill, so a changed total also tells which one ran.
        loop.Tweens.Move(obj.Transform, Vector3.One, 1f).OnUpdate(() => calls++).OnComplete(() => calls += 100).OnKill(() => calls += 1000);
        loop.Step();
        SceneObject.Destroy(obj);
        loop.Step();                        // destroyed at the end of this frame
        // Taken after the frame that destroys the object, since callbacks may still run up to
        // then. Only later ones are ruled out.
        int before = calls;
        // Two seconds, twice the tween's length, so one that was still alive would have reached
        // its completion.
        loop.Step(8);
        Assert.Equal(before, calls);
        Assert.Equal(0, loop.Tweens.Count);
    }

    [Fact]
    public void Pause_play_and_restart_control_a_running_tween()
    {
        var loop = NewLoop();
        var t = new SceneObject("T").Transform;
        var tween = loop.Tweens.LocalMove(t, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        loop.Step();
        tween.Pause();
        loop.Step(3);
        // The move covers 1 unit a frame. One frame ran before the pause, and the three paused
        // frames add nothing.
        Assert.Equal(1f, t.LocalPosition.X, 4);
        tween.Play();
        loop.Step();
        Assert.Equal(2f, t.LocalPosition.X, 4);
        tween.Restart();
        // Restart writes the start value at once. It goes back to the 0 the tween began from, not
        // to the 2 it had reached.
        Assert.Equal(0f, t.LocalPosition.X, 4);
        loop.Step(4);
        Assert.True(tween.IsComplete);
        Assert.Equal(4f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_follow_euler_angles_past_a_half_turn()
    {
        var loop = NewLoop();
        var fast = new SceneObject("Fast").Transform;
        var euler = new SceneObject("Euler").Transform;
        // A turn to 270 ends in the same pose as one to -90, and the default mode takes that
        // shorter way.
        loop.Tweens.Rotate(fast, new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        // Euler mode blends the angles themselves, so it turns the whole 270 degrees and stands at
        // 135 half way.
        loop.Tweens.LocalRotate(euler, new Vector3(0, 270, 0), 1f, RotateMode.Euler).SetEase(Ease.Linear);
        loop.Step(2);
        Assert.Equal(315f, fast.EulerAngles.Y, 2);     // -45: the short way to -90
        Assert.Equal(135f, euler.LocalEulerAngles.Y, 2);
        loop.Step(2);
        Assert.Equal(270f, fast.EulerAngles.Y, 2);
        Assert.Equal(270f, euler.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Colours_blend_channel_by_channel_and_a_delayed_call_fires_once()
    {
        var loop = NewLoop();
        // Alpha starts at 0 as well, so the test shows that it is blended along with the three
        // colour channels.
        var c = Color.Black.WithAlpha(0f);
        loop.Tweens.Color(() => c, x => c = x, new Color(1f, 0.5f, 0f, 1f), 1f).SetEase(Ease.Linear);
        int calls = 0;
        loop.Tweens.DelayedCall(0.5f, () => calls++);
        loop.Step(2);
        // Halves and quarters are exact in binary, so whole colours can be compared without a
        // tolerance. The delayed call is due on this same frame, at half a second.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), c);
        Assert.Equal(1, calls);
        // The colour needs only two of these frames; the rest give the call a chance to fire again
        // by mistake.
        loop.Step(4);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), c);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_still_completes()
    {
        var loop = NewLoop();
        float v = 0f;
        // Throws on each update, the last one included. If the exception got out of the runner,
        // the Step below would throw and the test would fail.
        var tween = loop.Tweens.Value(0f, 1f, 0.5f, x => v = x).OnUpdate(() => throw new InvalidOperationException("boom"));
        loop.Step(2);
        Assert.True(tween.IsComplete);
        // No ease is set, but the eases all end at 1, so the final value does not depend on the
        // default.
        Assert.Equal(1f, v);
    }
}
