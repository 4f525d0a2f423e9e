using Engine.Animation;

namespace Platform.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]   // smooth-step: flat at both ends
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]           // clamped before the first key
    [InlineData(7f, 1f)]            // and after the last
    public void Ease_in_out_is_a_smooth_step_between_its_keys(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 4f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 1f)]
    [InlineData(CurveWrapMode.Loop, 2.5f, 2f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 3f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 1f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 3f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 1f)]
    public void Wrap_modes_decide_outside_the_keys(CurveWrapMode mode, float t, float expected)
    {
        var c = AnimationCurve.Linear(0, 0, 1, 4);
        c.PreWrapMode = mode;
        c.PostWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Tangents_shape_the_segments_between_keys()
    {
        // Slope 4 at both ends of a 0..1 rise: the segment overshoots then comes back.
        var steep = new AnimationCurve(new Keyframe(0, 0, 4, 4), new Keyframe(1, 1, 4, 4));
        Assert.Equal(0.5f, steep.Evaluate(0.5f), 5);
        Assert.True(steep.Evaluate(0.2f) > 0.4f);
        Assert.True(steep.Evaluate(0.25f) > 0.25f);   // ahead of the straight line

        // An infinite out-slope holds the value until the next key: a step.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        // Three keys: the middle one is hit exactly.
        var three = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 10), new Keyframe(1, 3));
        Assert.Equal(new[] { 0f, 1f, 2f }, three.Keys.Select(k => k.Time));
        Assert.Equal(3f, three.Evaluate(1f));
    }

    [Fact]
    public void A_flat_segment_holds_its_value_exactly_at_every_time()
    {
        // A pose held by such a curve must not move by a rounding from frame to frame.
        var hold = AnimationCurve.Constant(0f, 2f, 0.95f);
        for (int frame = 0; frame < 120; frame++)
            Assert.Equal(0.95f, hold.Evaluate(frame / 60f));
    }

    [Fact]
    public void Empty_and_single_key_curves_answer_safely()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(3, 7)).Evaluate(-100f));
        Assert.Equal(0f, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(float.NaN));
        Assert.Equal(-1, new AnimationCurve().AddKey(new Keyframe(float.NaN, 1)));
    }
}
