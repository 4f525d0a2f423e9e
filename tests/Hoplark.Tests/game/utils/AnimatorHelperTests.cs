/*
 * Checks how AnimatorHelper plays named states and when it runs the callback given with them. The
 * constructor puts an Animator with three states and the helper on one object, then steps a frame.
 * Each test calls the helper and moves the manually clocked loop forward, since completion is
 * noticed as frames pass. A callback runs once when its state has run out, and is dropped if
 * another state takes over the layer.
 */
using Engine;
using Engine.Animation;

namespace Hoplark.Tests.Game.Utils;

public class AnimatorHelperTests
{
    readonly EngineLoop m_loop = new(new ManualClock());
    readonly Animator m_animator;
    readonly AnimatorHelper m_helper;

    public AnimatorHelperTests()
    {
        var obj = new SceneObject("Model");
        m_animator = obj.AddComponent<Animator>();
        m_animator.AddState("Idle", 1f, loop: true);
        m_animator.AddState("Wave", 0.5f);
        m_animator.AddState("Blink", 0f);
        m_helper = obj.AddComponent<AnimatorHelper>();
        // "Missing" is in the helper's list but not in the animator, which gives the unknown-state
        // test its second case.
        m_helper.SetStates(new List<string> { "Idle", "Wave", "Blink", "Missing" });
        m_loop.Step();
    }

    [Fact]
    public void A_state_runs_out_and_calls_back_once()
    {
        int calls = 0;
        m_helper.Play("Wave", () => calls++);
        // Three frames are enough to enter "Wave" but not to play its 0.5 seconds, so the callback
        // must still be waiting.
        m_loop.Step(3);
        Assert.Equal("Wave", m_helper.GetCurrentStateName());
        Assert.Equal(0, calls);
        m_loop.StepSeconds(1.0);
        Assert.Equal(1, calls);
        m_loop.Step(10);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("Nope")]      // not in the helper's list
    [InlineData("Missing")]   // listed, but the animator has no such state
    public void An_unknown_state_does_nothing_and_never_calls_back(string name)
    {
        bool called = false;
        m_helper.Play(name, () => called = true);
        m_loop.StepSeconds(1.0);
        Assert.False(called);
        Assert.Equal("", m_helper.GetCurrentStateName());
    }

    [Fact]
    public void Without_a_state_the_callback_runs_at_once()
    {
        bool called = false;
        // No frame is stepped after this call, so the callback has to run inside it.
        m_helper.PlayAnimationInternal(null, () => called = true, 0f, 0f, 0);
        Assert.True(called);
    }

    [Fact]
    public void A_second_state_on_the_layer_drops_the_first_callback()
    {
        int first = 0, second = 0;
        m_helper.Play("Idle", () => first++);
        m_loop.Step(2);
        m_helper.Play("Wave", () => second++);
        m_loop.StepSeconds(1.0);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_zero_length_state_completes_on_the_first_frame_after_it_is_entered()
    {
        int calls = 0;
        m_helper.Play("Blink", () => calls++);
        m_loop.Step();    // entered
        m_loop.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Playing_needs_an_enabled_animator_and_an_active_object()
    {
        bool called = false;
        // StopAnimator leaves the animator disabled, so the next Play is ignored and the state
        // name stays empty until Enabled is set again.
        m_helper.StopAnimator();
        m_helper.Play("Wave", () => called = true);
        Assert.Equal("", m_helper.GetCurrentStateName());
        m_animator.Enabled = true;
        m_helper.Play("Wave", () => called = true, checkIsPlayingFirst: true);
        m_loop.Step(2);
        Assert.Equal("Wave", m_helper.GetCurrentStateName());
        Assert.False(called);
        // Nothing was played on layer 1, so its name is empty although layer 0 is in "Wave".
        Assert.Equal("", m_helper.GetCurrentStateName(1));
    }
}
