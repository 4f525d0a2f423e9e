/*
 * Turns a tween's linear progress into shaped progress without keeping any state. Evaluate first
 * brings its input into 0..1, then picks a formula by ease, and the private helpers rely on that
 * range. Several Out shapes are the In shape mirrored as 1 - f(1 - t), and bounce does the
 * reverse.
 */
namespace Engine.Tweening;

/// <summary>
/// Easing functions: progress t in 0..1 to eased progress, 0 at 0 and 1 at 1. Back and elastic go
/// beyond 0..1 on the way.
/// </summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Tested first because Math.Clamp passes NaN through.
        if (float.IsNaN(t)) return 0f;
        // Late or early input holds at an end value, and the exact tests against 0 and 1 below
        // rely on this: at t = 0 the InExpo power alone would give 2^-10, not 0.
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => In(t, 2),
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InExpo => t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t == 0f ? 0f : t == 1f ? 1f
                : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InBack => InBack(t),
            Ease.OutBack => 1f - InBack(1f - t),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => t == 0f ? 0f : t == 1f ? 1f
                : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f)),
            Ease.OutElastic => t == 0f ? 0f : t == 1f ? 1f
                : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f,
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    static float In(float t, int p) => MathF.Pow(t, p);
    static float Out(float t, int p) => 1f - MathF.Pow(1f - t, p);
    /// <summary>
    /// Both halves give 0.5 at t = 0.5. With p = 2, t = 0.25 gives 2 * 0.0625 = 0.125 and t = 0.75
    /// gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    static float InOut(float t, int p) => t < 0.5f ? MathF.Pow(2f, p - 1) * MathF.Pow(t, p) : 1f - MathF.Pow(-2f * t + 2f, p) / 2f;

    /// <summary>
    /// Negative until t is about 0.63, lowest near -0.1 at t = 0.42; at t = 1 the overshoot terms
    /// cancel and leave 1.
    /// </summary>
    static float InBack(float t) => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;

    static float InOutBack(float t)
    {
        const float s = BackOvershoot * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2f * t, 2f) * ((s + 1f) * 2f * t - s) / 2f
            : (MathF.Pow(2f * t - 2f, 2f) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
    }

    static float InOutElastic(float t)
    {
        if (t == 0f || t == 1f) return t;
        const float c = 2f * MathF.PI / 4.5f;
        return t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
    }

    static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches exactly 1 at t = 1/d. Each later piece is
        // shifted to its own low point (0.75, 0.9375, 0.984375) and meets its neighbours at 1.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
