/*
 * Drives an Animator as a state machine and compares the state, normalised time, events and
 * transforms it reports with numbers worked out by hand. Nearly all the tests build their animator
 * through Character, which sets up one layer with Idle, Jump and Hit, then change parameters or
 * call Play or CrossFade. Time moves in one of two ways: Advance takes seconds directly, while
 * loop.Step runs frames of 0.25 s and matters only to an animator that is not in Manual mode.
 * Objects are not handed the loop yet are driven by it, so NewLoop has to run before the first
 * SceneObject is made. Normalised time is passes of the state, not seconds: 0.125 s of the
 * half-second Jump is 0.25.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    // A character-like animator: an idle loop, a one-pass jump and a hit, with the parameters the game uses.
    static Animator Character(EngineLoop loop, AnimatorUpdateMode mode = AnimatorUpdateMode.Manual)
    {
        // The loop is not passed on here, yet loop.Step later updates this object, so the caller
        // must have made the loop before this line runs.
        var animator = new SceneObject("Model").AddComponent<Animator>();
        // With the default Manual mode, frames leave the animator alone and only Advance moves it,
        // which lets a test choose its seconds freely.
        animator.UpdateMode = mode;
        var layer = animator.AddLayer();
        // A looping state keeps counting past 1: after 2.5 s this one-second state reads 2.5, not
        // 0.5.
        var idle = layer.AddState("Idle", 1f, loop: true);
        var jump = layer.AddState("Jump", 0.5f);
        var hit = layer.AddState("Hit", 0.5f);
        animator.AddParameter("Jump_b", AnimatorParameterType.Bool);
        animator.AddParameter("Speed_f", AnimatorParameterType.Float);
        animator.AddParameter("Animation_int", AnimatorParameterType.Int);
        animator.AddParameter("PlayerHit", AnimatorParameterType.Trigger);
        // This transition has no exit time, so it can fire on the next Advance wherever Idle has
        // got to.
        idle.AddTransition(jump).When("Jump_b", AnimatorConditionMode.If);
        // Both demands must be met: the bool is false and Jump has reached normalised time 1,
        // which is 0.5 s in.
        jump.AddTransition(idle).When("Jump_b", AnimatorConditionMode.IfNot).WithExitTime(1f);
        layer.AddAnyStateTransition(hit).When("PlayerHit", AnimatorConditionMode.If);
        // With fixedSeconds the blend lasts 0.25 s. Read as a share of Hit's half second, the same
        // number would mean 0.125 s, and the blend timings checked below would shift.
        hit.AddTransition(idle).WithExitTime(1f).WithDuration(0.25f, fixedSeconds: true);
        animator.Play("Idle", 0, 0f); // as a woken animator starts
        return animator;
    }

    /// <summary>
    /// A quarter second has an exact binary value, so adding up frames brings in no rounding:
    /// Step(10) is exactly 2.5 s.
    /// </summary>
    static EngineLoop NewLoop() => new(new ManualClock { FrameSeconds = 0.25 });

    [Fact]
    public void State_names_hash_to_their_crc32()
    {
        // 0xCBF43926 is the standard check value of CRC-32 for the text 123456789. It is larger
        // than int.MaxValue, so unchecked is needed to keep its bits as a negative int.
        Assert.Equal(unchecked((int)0xCBF43926), Animator.StringToHash("123456789"));
        Assert.Equal(Animator.StringToHash("Intro"), Animator.StringToHash("Intro"));
        Assert.NotEqual(Animator.StringToHash("Intro"), Animator.StringToHash("Outro"));
        Assert.Equal(0, Animator.StringToHash(""));
    }

    [Fact]
    public void A_layer_being_built_reads_its_default_state_before_any_frame()
    {
        _ = NewLoop();
        var a = new SceneObject("Popup").AddComponent<Animator>();   // woken before its states exist
        var layer = a.AddLayer();
        layer.AddState("Default", 1f);
        // With no DefaultState assigned, the first state added is the one that is read.
        Assert.Equal("Default", a.GetCurrentAnimatorStateInfo(0).Name);
        // The layer has not been advanced yet, so changing the default also changes the current
        // state that is read back, still at time 0.
        layer.DefaultState = layer.AddState("Intro", 0.5f);
        Assert.Equal("Intro", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Play_by_name_or_hash_sets_the_current_state_and_its_normalised_time()
    {
        var loop = NewLoop();
        var a = Character(loop);

        a.Play("Jump", 0, 0.5f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal((Animator.StringToHash("Jump"), "Jump", 0.5f, 0.5f), (info.ShortNameHash, info.Name, info.NormalizedTime, info.Length));
        // The first layer was added without a name and answers to Base Layer, so a state can be
        // matched by its path as well as by its short name.
        Assert.True(info.IsName("Base Layer.Jump"));

        // An eighth of a second is a quarter of Jump's 0.5 s, which takes 0.5 to 0.75. That stays
        // below the exit time of 1; past it, Jump_b being false would let Jump go back to Idle.
        a.Advance(0.125f);
        Assert.Equal(0.75f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // Layer -1 names no particular layer; the state is found by its hash.
        a.Play(Animator.StringToHash("Idle"), -1, 0f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);

        a.Play("NoSuchState", 0, 0f);             // logged and ignored
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(a.HasState(0, Animator.StringToHash("Hit")));
        Assert.False(a.HasState(0, "NoSuchState"));
        // A layer index that does not exist gives false here and a default info below, rather than
        // an exception.
        Assert.False(a.HasState(3, "Hit"));
        Assert.Equal(default, a.GetCurrentAnimatorStateInfo(5));
    }

    /// <summary>
    /// Ten frames make 2.5 s of real time. Scaled multiplies that by the time scale, so 0.5 gives
    /// 1.25; Unscaled still moves at scale 0; Manual ignores the frames and stays at 0. Idle lasts
    /// one second, so seconds and normalised time are the same number here.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Scaled, 1f, 2.5f)]     // speed 1 over a 1 s loop: two and a half passes in 2.5 s
    [InlineData(AnimatorUpdateMode.Scaled, 0.5f, 1.25f)]
    [InlineData(AnimatorUpdateMode.Scaled, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.Unscaled, 0f, 2.5f)]
    [InlineData(AnimatorUpdateMode.Manual, 1f, 0f)]
    public void The_animator_advances_in_its_update_on_the_time_it_was_told(AnimatorUpdateMode mode, float scale, float normalised)
    {
        var loop = NewLoop();
        var a = Character(loop, mode);
        loop.Time.Scale = scale;
        loop.Step(10);
        Assert.Equal(normalised, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Speed_and_the_enabled_switch_govern_advancing()
    {
        var loop = NewLoop();
        var a = Character(loop, AnimatorUpdateMode.Scaled);
        a.Speed = 2f;
        // Two frames are 0.5 s, doubled by Speed to one full pass of Idle.
        loop.Step(2);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        a.Enabled = false;
        loop.Step(2);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // Speed counts for a manual advance too: 0.25 s becomes 0.5, taking the time from 1 to
        // 1.5.
        a.Advance(0.25f);                          // manual advance works on a disabled animator
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Parameters_drive_transitions_with_exit_times_and_blends()
    {
        var loop = NewLoop();
        var a = Character(loop);

        a.SetBool("Jump_b", true);
        a.Advance(0.1f);
        Assert.Equal("Jump", a.GetCurrentAnimatorStateInfo(0).Name);

        // Jump leaves only at its end, and only once the bool is false.
        a.SetBool("Jump_b", false);
        // Whether or not the 0.1 s step that entered Jump counts towards it, Jump is at most 0.3 s
        // into its 0.5 s here, so the exit time still holds it back. The next 0.3 s carries it to
        // its end in either case.
        a.Advance(0.2f);
        Assert.Equal("Jump", a.GetCurrentAnimatorStateInfo(0).Name);
        a.Advance(0.3f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);

        // A trigger from any state is used up by the transition it fires.
        a.SetTrigger("PlayerHit");
        // GetBool also reads triggers: true while one is set and waiting, false once a transition
        // has used it.
        Assert.True(a.GetBool("PlayerHit"));
        a.Advance(0.01f);
        Assert.Equal("Hit", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(a.GetBool("PlayerHit"));

        // Hit blends back to Idle over a quarter second after its end.
        a.Advance(0.5f);
        // During a blend the state being left stays current and the target is reported as next;
        // they change places only when the blend is over.
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Hit", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Idle", a.GetNextAnimatorStateInfo(0).Name);
        a.Advance(0.25f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        // Idle was already running under the blend, so it becomes current with 0.25 s of its one
        // second behind it instead of starting from 0.
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void A_reset_trigger_fires_nothing_and_numbers_compare_to_thresholds()
    {
        var loop = NewLoop();
        var a = Character(loop);
        var layer = a.GetLayer(0);
        var run = layer.AddState("Run", 1f, loop: true);
        // Conditions on one transition must all hold. A speed of 0.6 passes the 0.5 threshold, but
        // an int of 1 is not 2, so the first Advance stays in Idle.
        layer.GetState("Idle").AddTransition(run).When("Speed_f", AnimatorConditionMode.Greater, 0.5f).When("Animation_int", AnimatorConditionMode.Equals, 2);

        a.SetTrigger("PlayerHit");
        // The trigger is withdrawn before an Advance can look at it; left set, it would send the
        // layer to Hit through the any-state transition.
        a.ResetTrigger("PlayerHit");
        a.SetFloat("Speed_f", 0.6f);
        a.SetInt("Animation_int", 1);
        a.Advance(0.1f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);

        a.SetInt("Animation_int", 2);
        a.Advance(0.1f);
        Assert.Equal("Run", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Parameters_read_back_and_unknown_or_mistyped_names_are_ignored()
    {
        var loop = NewLoop();
        var a = Character(loop);
        a.SetFloat("Speed_f", 0.75f);
        a.SetInt("Animation_int", 7);
        a.SetBool("Jump_b", true);
        a.SetFloat("Missing", 3f);                 // logged once, changes nothing
        a.SetTrigger("Speed_f");                   // a float is not a trigger
        // Getting 0.75 back also shows that SetTrigger on the float left its value alone.
        Assert.Equal(0.75f, a.GetFloat("Speed_f"));
        Assert.Equal(7, a.GetInt("Animation_int"));
        Assert.True(a.GetBool("Jump_b"));
        // An unknown float reads as 0 even after an attempt to set it, so the ignored SetFloat did
        // not create the parameter.
        Assert.Equal(0f, a.GetFloat("Missing"));
        Assert.True(a.HasParameter("PlayerHit"));
        Assert.False(a.HasParameter("Missing"));
    }

    [Fact]
    public void Cross_fade_blends_from_the_current_state_over_a_share_of_its_length()
    {
        var loop = NewLoop();
        var a = Character(loop);
        // The share is taken of the state being left, so the blend lasts 0.5 s. Half of Jump's own
        // length would be 0.25 s and the blend would already be over at the check below.
        a.CrossFade("Jump", 0.5f, 0);                // half of Idle's second
        Assert.True(a.IsInTransition(0));
        a.Advance(0.25f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        // The target advances during the blend: 0.25 s of Jump's 0.5 s is 0.5.
        Assert.Equal(0.5f, a.GetNextAnimatorStateInfo(0).NormalizedTime, 4);
        a.Advance(0.25f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        // The blend and Jump's pass end together. Jump now meets the conditions for its own exit
        // to Idle, but the Advance that ends the blend does not also take that exit.
        Assert.Equal(("Jump", 1f), (info.Name, info.NormalizedTime));
        Assert.False(a.IsInTransition(0));

        // The duration here is in seconds, and at zero the change happens in the call itself, with
        // no Advance needed.
        a.CrossFadeInFixedTime("Hit", 0f, 0);        // no blend: at once
        Assert.Equal("Hit", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Events_fire_once_per_pass_and_call_their_bound_handler()
    {
        var loop = NewLoop();
        var a = Character(loop);
        var fired = new List<string>();
        a.GetLayer(0).GetState("Jump").AddEvent(0.5f, "AnimEventGlowVFX");
        a.GetLayer(0).GetState("Idle").AddEvent(0.25f, "Step", () => fired.Add("step"));
        // Jump's event carries only a name and gets its handler through this binding, while Idle's
        // event brings its handler with it.
        a.BindEvent("AnimEventGlowVFX", () => fired.Add("glow"));

        // The step runs from 0 to 2.3 and so passes 0.25, 1.25 and 2.25: one long Advance must
        // report the passes it skips over, not just the last.
        a.Advance(2.3f);                             // Idle loops: passes 0, 1 and 2 cross 0.25
        Assert.Equal(new[] { "step", "step", "step" }, fired);

        fired.Clear();
        a.Play("Jump", 0, 0f);
        a.Advance(0.2f);
        a.Advance(0.2f);
        // Jump went from 0.4 to 0.8 in the step before, crossing 0.5 once. These 5 s add no second
        // glow, and no step either, so the time left after Jump is not played through Idle's
        // events in the same Advance.
        a.Advance(5f);                               // a one-pass state fires only in its pass
        Assert.Equal(new[] { "glow" }, fired);
    }

    [Fact]
    public void An_event_at_time_zero_fires_on_entry_and_a_failing_handler_is_contained()
    {
        var loop = NewLoop();
        var a = Character(loop);
        int calls = 0;
        a.GetLayer(0).GetState("Hit")
            .AddEvent(0f, "Begin", () => calls++)
            .AddEvent(0.5f, "Boom", () => throw new InvalidOperationException("boom"));
        a.Play("Hit", 0, 0f);
        // 0.4 s is 0.8 of Hit, which passes both events but stops short of the exit at 1. Reaching
        // the asserts at all shows that the exception did not escape from Advance.
        a.Advance(0.4f);
        Assert.Equal(1, calls);
        Assert.Equal("Hit", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_state_without_length_reads_as_finished_after_its_first_step()
    {
        var loop = NewLoop();
        var a = Character(loop);
        // Without a length there is nothing to divide the time by, so the state reads 0 until it
        // is stepped and 1 afterwards, never NaN or infinity.
        a.GetLayer(0).AddState("Empty");
        a.Play("Empty", 0, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0f, a.GetCurrentClipInfo(0).Length);
        a.Advance(0.02f);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Clips_drive_the_object_and_its_children_and_blend_during_a_cross_fade()
    {
        var loop = NewLoop();
        var a = Character(loop);
        var child = new SceneObject("Lid", a.Transform);
        // Binding paths start at the animator's own object: an empty path is that object and Lid
        // is its child. A null curve leaves that axis unwritten.
        var grow = new AnimationClip("Grow", 1f)
            .AnimateUniformScale("", AnimationCurve.Linear(0, 0, 1, 1))
            .AnimatePosition("Lid", null, AnimationCurve.Linear(0, 0, 1, 2), null);
        var hold = new AnimationClip("Hold", 1f).AnimateUniformScale("", AnimationCurve.Constant(0, 1, 3));
        // A state made from a clip takes the clip's name, which is how Play finds it below.
        a.GetLayer(0).AddState(grow);
        a.GetLayer(0).AddState(hold, loop: true);

        a.Play("Grow", 0, 0f);
        a.Advance(0.5f);
        Assert.Equal(new Vector3(0.5f), a.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), child.Transform.LocalPosition);

        a.CrossFadeInFixedTime("Hold", 0.5f, 0);
        a.Advance(0.25f);                             // half way: scale between Grow (0.75) and Hold (3)
        // Grow keeps running while it fades: 0.5 + 0.25 puts it at 0.75. The blend is 0.25 of 0.5
        // s, so both weigh a half: (0.75 + 3) / 2 = 1.875.
        Assert.Equal(1.875f, a.Transform.LocalScale.X, 4);
        a.Advance(0.25f);
        Assert.Equal(3f, a.Transform.LocalScale.X, 4);
        // The lid was last written with Grow at 0.75, giving 2 * 0.75 = 1.5. Had Grow still been
        // applied in the step that ended the blend, this would be 2.
        Assert.Equal(1.5f, child.Transform.LocalPosition.Y, 4); // Hold leaves the lid where Grow last put it
    }

    [Fact]
    public void Switching_the_object_off_and_on_starts_its_layers_over()
    {
        var loop = NewLoop();
        var a = Character(loop);
        a.Play("Jump", 0, 0.5f);
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        var info = a.GetCurrentAnimatorStateInfo(0);
        // Reactivating the object returns the layer to its default state, Idle as the first one
        // added, at time 0; the place in Jump is lost unless KeepStateOnDisable is set.
        Assert.Equal(("Idle", 0f), (info.Name, info.NormalizedTime));

        a.KeepStateOnDisable = true;
        a.Play("Jump", 0, 0.5f);
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Assert.Equal("Jump", a.GetCurrentAnimatorStateInfo(0).Name);

        a.Enabled = false;                            // the component's own switch keeps its place
        a.Enabled = true;
        Assert.Equal("Jump", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    // An Euler binding that leaves an axis alone: a held pose writes the very same rotation every frame, so that
    // a picture of it can come to rest; an arm raised past the vertical does not swap to the other reading of its
    // angles; and the axis keeps what it was, or what something else set it to.
    [Theory]
    [InlineData(4f, 6f, 0f)]
    [InlineData(-150f, 40f, 0f)]
    [InlineData(-160f, -25f, 30f)]
    [InlineData(60f, 8f, -75f)]
    public void A_held_pose_with_an_axis_left_alone_writes_the_same_rotation_every_frame(float x, float z, float yaw)
    {
        var loop = NewLoop();
        var a = Character(loop);
        var arm = new SceneObject("Arm", a.Transform).Transform;
        arm.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        // The Y curve is null, so the yaw has to come from the arm itself. For the rows with X at
        // -150 and -160, angles read back from the rotation can have a yaw half a turn away, and
        // composing the pose from that would turn the arm round.
        var pose = new AnimationClip("Pose", 1f).AnimateEuler("Arm", AnimationCurve.Constant(0, 1, x), null, AnimationCurve.Constant(0, 1, z));
        a.GetLayer(0).AddState(pose, loop: true);
        a.Play("Pose", 0, 0f);

        a.Advance(0.1f);
        var held = arm.LocalRotation;
        for (int i = 0; i < 30; i++)
        {
            // Alternating steps of 0 and 0.1 s cover both a frame in which no time passes and the
            // loop wrapping round, since the steps add up to more than the clip's one second.
            a.Advance(i % 2 == 0 ? 0f : 0.1f);
            Assert.True(Same(Rotation.Euler(new Vector3(x, yaw, z)), arm.LocalRotation), $"frame {i}: not the pose, or a raised arm turned half round");
            // This comparison is exact on purpose, unlike Same: a drift in the last bit would pass
            // there and still make a held pose change between frames.
            Assert.Equal(held, arm.LocalRotation);
        }
        Assert.True(Same(Rotation.Euler(new Vector3(x, yaw, z)), held));

        arm.LocalEulerAngles = new Vector3(0f, yaw + 20f, 0f);   // turned by something else: that yaw is kept
        a.Advance(0.1f);
        Assert.True(Same(Rotation.Euler(new Vector3(x, yaw + 20f, z)), arm.LocalRotation));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// above 0.99999 allows a difference of about half a degree.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
}
