/*
 * Checks Easing.Evaluate, which maps progress to the fraction of the way covered, against fixed
 * numbers. One theory pins both ends and the middle of each listed ease, and another pins points
 * off the middle and progress outside 0..1. The last test needs no table: it compares the two
 * halves of the in-out eases with each other.
 */
using Engine.Tweening;

namespace Platform.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]   // pulls back below 0 before leaving
    [InlineData(Ease.OutBack, 1.0876975f)]   // overshoots 1 before settling
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Every_ease_starts_at_0_ends_at_1_and_passes_its_midpoint_value(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // An out ease mirrors its in ease: InCubic gives 0.5³ = 0.125 half way, and OutCubic 1 -
        // 0.125 = 0.875.
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
    }

    /// <summary>
    /// InOutCubic at 0.75 is in its second half: 1 - 4 × 0.25³ = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]      // first arc of the bounce
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]    // last small bounce
    [InlineData(Ease.Linear, -1f, 0f)]               // progress outside 0..1 is clamped
    [InlineData(Ease.OutQuad, 2f, 1f)]
    public void Eases_at_other_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void In_out_eases_are_symmetric_about_the_middle()
    {
        // InOutQuad gives 0.02 at 0.1 and 0.98 at 0.9, which add up to 1. The list is kept by
        // hand, so a new in-out ease has to be added here.
        foreach (var ease in new[] { Ease.InOutSine, Ease.InOutQuad, Ease.InOutCubic, Ease.InOutQuart, Ease.InOutExpo, Ease.InOutBack, Ease.InOutBounce })
            foreach (var t in new[] { 0.1f, 0.2f, 0.35f })
                Assert.Equal(1f - Easing.Evaluate(ease, t), Easing.Evaluate(ease, 1f - t), 4);
    }
}
