/*
 * Checks three small components frame by frame: ChangeBlendShape cycling through a mesh's shapes,
 * AnimateV2 moving between poses, and FlickerLight easing to drawn intensities. Each test builds
 * its own object on the shared manual loop and steps once before using it. Later steps let blends,
 * fades and easing advance.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Hoplark.Tests.Game.Utils;

public class DemoComponentTests
{
    readonly EngineLoop m_loop = new(new ManualClock());

    [Fact]
    public void The_blend_cycles_through_every_shape_and_back_to_the_first()
    {
        var obj = new SceneObject("Face");
        var mesh = obj.AddComponent<SkinnedMeshRenderer>();
        foreach (var shape in new[] { "Smile", "Frown", "Wink" }) mesh.AddBlendShape(shape);
        var blend = obj.AddComponent<ChangeBlendShape>();
        m_loop.Step();

        var seen = new List<int> { blend.Current };
        for (int i = 0; i < 3; i++)
        {
            blend.ChangeBlend();
            // Each blend has to end within 20 frames before the next is asked for, so the recorded
            // indices are those of finished blends.
            Assert.True(m_loop.StepUntil(() => !blend.Blending, 20));
            seen.Add(blend.Current);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
        Assert.True(mesh.GetBlendShapeWeight(0) >= 90f);
    }

    [Fact]
    public void Poses_cross_fade_through_their_transition_and_walk_steps_up_and_down()
    {
        var model = new SceneObject("Model");
        var animator = model.AddComponent<Animator>();
        foreach (var s in new[] { "Idle", "IdleToSit", "SitToLay", "LayToIdle", "Sit" }) animator.AddState(s, 1f, loop: true);
        animator.AddParameter("Move", AnimatorParameterType.Float);
        var pose = model.AddComponent<AnimateV2>();
        m_loop.Step();

        pose.SitButtonClicked();
        m_loop.Step(2);
        Assert.Equal(AnimateV2.SIT, pose.CurrentPose);
        // Two frames into the cross fade the transition state may be the current one or still the
        // next one, so either is accepted.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("IdleToSit") || animator.GetNextAnimatorStateInfo(0).IsName("IdleToSit"));
        pose.LayButtonClicked();
        m_loop.Step(2);
        Assert.Equal(AnimateV2.LAY, pose.CurrentPose);
        Assert.Equal("Lay", pose.CurrentButtonPressed);

        var steps = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            pose.WalkButtonClicked();
            steps.Add(pose.Move);
        }
        // Move climbs to 3, then falls to 1 and turns again without passing through 0, so seven
        // clicks cover a full swing and the start of another.
        Assert.Equal(new[] { 1, 2, 3, 2, 1, 2, 3 }, steps);
        Assert.Equal(3f, animator.GetFloat("Move"));
        m_loop.Step();
        Assert.Equal(AnimateV2.WALK, pose.CurrentPose);
        Assert.Equal("LayToIdle", AnimateV2.TransitionState(AnimateV2.LAY, AnimateV2.WALK));
        // A pose has no transition to itself, which gives null. CONSUME to STAND gives plain
        // "Idle", where LAY to WALK has a state of its own.
        Assert.Null(AnimateV2.TransitionState(AnimateV2.WALK, AnimateV2.WALK));
        Assert.Equal("Idle", AnimateV2.TransitionState(AnimateV2.CONSUME, AnimateV2.STAND));
    }

    [Fact]
    public void The_light_eases_to_each_target_within_the_accelerate_time_and_draws_a_new_one()
    {
        var obj = new SceneObject("Lamp");
        var light = obj.AddComponent<Light>();
        var flicker = obj.AddComponent<FlickerLight>();
        var targets = new Queue<float>(new[] { 2f, 0.6f, 1.5f });
        // Replaces the random draw with fixed targets and checks the range asked for. Dequeue
        // throws on an empty queue, so a fourth draw would fail the test.
        flicker.RandomRange = (min, max) =>
        {
            Assert.Equal((0.5f, 2.3f), (min, max));
            return targets.Dequeue();
        };
        m_loop.Step();
        Assert.Equal(2f, flicker.TargetIntensity);   // 1 is reached at once: a first target is drawn
        m_loop.StepSeconds(0.2);
        // The 0.2 seconds are enough to reach 2 and draw 0.6, but not to reach 0.6, which would
        // have drawn 1.5.
        Assert.Equal(0.6f, flicker.TargetIntensity);
        Assert.InRange(light.Intensity, 0.6f, 2f);   // on its way from the reached 2 to 0.6
    }
}
