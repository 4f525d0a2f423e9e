/*
 * Tests UIAnimator, which plays named Animator states, reports their end through a callback and
 * can treat a clip's motion as an offset. Make builds an object holding both components, and the
 * tests then drive time through the engine loop, since completion and positions are only worked
 * out as frames pass. Most of them step once before playing, so that the components have started.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using TLCore.UI;

namespace Hoplark.Tests.Foundation;

public class UIAnimatorTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// "Other" is known to the Animator but not listed in m_animStates, so a test can leave "Outro"
    /// without UIAnimator asking for it. "Outro" does not loop and can therefore reach its end.
    /// </summary>
    static (UIAnimator, Animator) Make(float outroLength)
    {
        var obj = new SceneObject("Widget");
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle", 1f, loop: true);
        animator.AddState("Outro", outroLength);
        animator.AddState("Other", 1f, loop: true);
        var ui = obj.AddComponent<UIAnimator>();
        ui.m_animStates.Add(new UIAnimState("Idle"));
        ui.m_animStates.Add(new UIAnimState("Outro"));
        return (ui, animator);
    }

    [Theory]
    [InlineData(0.5f, false)]    // normalised time reaches 1
    [InlineData(0f, false)]      // a zero-length clip
    [InlineData(5f, true)]       // the animator leaves the state
    public void The_finished_callback_runs_once_the_state_has_finished(float length, bool leave)
    {
        var (ui, animator) = Make(length);
        m_host.Loop.Step();
        int finished = 0;
        Assert.True(ui.PlayAnimation("Outro", () => finished++));
        m_host.Loop.Step(2);
        // Still reported as current after two frames in all three cases, including the zero-length
        // clip.
        Assert.Equal("Outro", ui.GetCurrentAnim());
        if (leave) animator.Play("Other", 0, 0f);
        // Longer than the 0.5 second clip but far short of the 5 second one, so in the last case
        // the callback can only come from leaving the state.
        m_host.Loop.StepSeconds(0.6);
        Assert.Equal(1, finished);
        m_host.Loop.Step(5);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_state_that_cannot_play_drops_its_callback()
    {
        var (ui, animator) = Make(0.5f);
        int finished = 0;
        // Three separate refusals follow: an unlisted state, a disabled Animator and an inactive
        // object. Each returns false and must forget its callback, even though the Animator is
        // enabled again afterwards.
        Assert.False(ui.PlayAnimation("Missing", () => finished++));
        animator.Enabled = false;
        Assert.False(ui.PlayAnimation("Outro", () => finished++));
        animator.Enabled = true;
        ui.SceneObject.SetActive(false);
        Assert.False(ui.PlayAnimation("Outro", () => finished++));
        m_host.Loop.Step(60);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_new_play_replaces_the_pending_callback()
    {
        var (ui, _) = Make(0.5f);
        m_host.Loop.Step();
        var calls = new List<string>();
        ui.PlayAnimation("Outro", () => calls.Add("first"));
        // Replaces "first" while it is still pending; that callback is dropped, not run early.
        ui.PlayAnimation("Outro", () => calls.Add("second"));
        m_host.Loop.StepSeconds(1);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void A_relative_state_adds_the_start_position()
    {
        var (ui, _) = Make(0.5f);
        // Index 1 is "Outro", the second state Make adds.
        ui.m_animStates[1].isPositionRelative = true;
        ui.Transform.LocalPosition = new Vector3(10, 20, 0);
        m_host.Loop.Step();
        ui.PlayAnimation("Outro");
        m_host.Loop.Step(5);
        Assert.Equal(new Vector3(10, 20, 0), ui.Transform.LocalPosition);   // no drift while the clip moves nothing
    }

    [Fact]
    public void A_relative_moving_state_offsets_from_where_the_play_began()
    {
        var obj = new SceneObject("Mover");
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle", 1f, loop: true);
        // X runs from 0 to 100 within one second while Y and Z stay 0, so any other value on those
        // axes comes from the start position.
        var clip = new AnimationClip("Slide", 1f).AnimatePosition("", AnimationCurve.Linear(0, 0, 1, 100), AnimationCurve.Constant(0, 1, 0), AnimationCurve.Constant(0, 1, 0));
        animator.GetLayer(0).AddState(clip, name: "Slide");
        var ui = obj.AddComponent<UIAnimator>();
        ui.m_animStates.Add(new UIAnimState("Slide", positionRelative: true));
        m_host.Loop.Step();
        // Set after the first step and before the play, because the offset base is taken when the
        // play begins.
        obj.Transform.LocalPosition = new Vector3(5, 7, 0);
        ui.PlayAnimation("Slide");
        m_host.Loop.StepSeconds(0.5);
        var p = obj.Transform.LocalPosition;
        // Half a second moves X by about 50, so about 55 with the start of 5; the margin of 10
        // either way absorbs frame timing.
        Assert.InRange(p.X, 5 + 40, 5 + 60);
        Assert.Equal(7, p.Y, 3);
    }

    [Fact]
    public void States_are_added_once_and_renaming_clears_the_hash()
    {
        var (ui, _) = Make(0.5f);
        // "Idle" is already listed and adds nothing, while "New" becomes the third entry at index
        // 2.
        ui.AddState("Idle");
        ui.AddState("New");
        Assert.Equal(3, ui.GetAnimationList().Count);
        int before = ui.m_animStates[2].GetHash();
        ui.ChangeAnimaState(2, "Renamed");
        // The value -1 marks a hash not yet computed; the next GetHash works it out from the new
        // name. A stale one would make the lookup by hash below miss.
        Assert.Equal(-1, ui.m_animStates[2].animationNameHash);
        Assert.NotEqual(before, ui.m_animStates[2].GetHash());
        Assert.Same(ui.m_animStates[2], ui.GetAnimStateFromAnimationNameHash(Animator.StringToHash("Renamed")));
    }
}
