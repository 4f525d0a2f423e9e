/*
 * The move, scale and blend factories prepare a start, an end and two lambdas and hand them to
 * Blend, which adds Time.Delta to the elapsed time, turns it into progress and applies that once
 * per frame. Rotate and RotateOverTime run their own loops with other end rules. Factories that
 * contain a yield read the transform at the routine's first step, while those that return Blend's
 * routine do their set-up at the call. A routine stopped early skips its end action, so
 * finishedCallback does not run.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace TLGameplay;

/// <summary>
/// Factories of waiting routines that wait, or move, scale, rotate or blend a value frame by frame. Each
/// only builds the routine; the caller starts it on a component and may stop it there.
/// </summary>
public static class CoroutineUtils
{
    public static IEnumerator Delay(float delayInSeconds, Action finishedCallback)
    {
        yield return new WaitSeconds(delayInSeconds);
        // Called without a null check, unlike the optional callbacks below, so a callback is
        // required here.
        finishedCallback();
    }

    public static IEnumerator DelayRealTime(float delayInSeconds, Action finishedCallback)
    {
        yield return new WaitRealSeconds(delayInSeconds);
        finishedCallback();
    }

    /// <summary>
    /// Starts from origin, wherever the transform is at that moment: x from 2 to 10 at progress
    /// 0.25 gives 4. The end action sets the exact target before the callback, so even an
    /// overshooting curve finishes there.
    /// </summary>
    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true) =>
        Blend(duration, curve, clamp, e => transform.Position = origin + (target - origin) * e, () => { transform.Position = target; finishedCallback?.Invoke(); });

    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true) =>
        Blend(duration, curve, clamp, e => transform.LocalPosition = origin + (target - origin) * e, () => { transform.LocalPosition = target; finishedCallback?.Invoke(); });

    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true) =>
        Blend(duration, curve, clamp, e => transform.LocalScale = startScale + (endScale - startScale) * e, () => { transform.LocalScale = endScale; finishedCallback?.Invoke(); });

    /// <summary>
    /// rotationSpeed is the share of the turn made per second, not degrees: 2 completes any angle
    /// in half a second. It must be above zero, or t never reaches 1 and the routine never ends.
    /// </summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed, AnimationCurve curve = null, Action finishedCallback = null)
    {
        var start = transform.Rotation;
        var target = Engine.Rotation.Euler(targetRot);
        float t = 0f;
        bool first = true;
        while (true)
        {
            // The first step adds no time, so it shows the curve's value at 0; progress begins on
            // the next frame.
            if (!first) t += Time.Delta * rotationSpeed;
            first = false;
            if (t >= 1f)
            {
                transform.Rotation = target;
                finishedCallback?.Invoke();
                yield break;
            }
            float c = Mathf.Clamp01(curve != null ? curve.Evaluate(t) : t);
            transform.Rotation = Quaternion.Slerp(start, target, c);
            yield return null;
        }
    }

    public static IEnumerator RotateOverTime(Transform transform, Vector3 targetRot, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true)
    {
        var start = transform.Rotation;
        var target = Engine.Rotation.Euler(targetRot);
        var last = Quaternion.Identity;
        float elapsed = 0f;
        while (true)
        {
            // Ends as soon as elapsed equals the duration, where Blend needs it to be above. With
            // duration 1 and frames of 0.5, two steps blend and the third ends.
            if (!(elapsed < duration))
            {
                // Sets the last blended rotation again, not the target, so a curve that ends at
                // 0.9 leaves the turn at 0.9.
                transform.Rotation = last;
                finishedCallback?.Invoke();
                yield break;
            }
            elapsed += Time.Delta;
            float t = elapsed / duration;
            float c = curve != null ? curve.Evaluate(t) : t;
            if (clamp) c = Mathf.Clamp01(c);
            last = Quaternion.Normalize(Quaternion.Lerp(start, target, c));
            transform.Rotation = last;
            yield return null;
        }
    }

    /// <summary>
    /// The end value itself goes only to finishedCallback; valueChangedCallback gets just the
    /// blended values, such as 12.5 for 10 to 20 at progress 0.25.
    /// </summary>
    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback, Action<float> finishedCallback = null, AnimationCurve curve = null, bool clamp = true) =>
        Blend(duration, curve, clamp, e => valueChangedCallback(startValue + (endValue - startValue) * e), () => finishedCallback?.Invoke(endValue));

    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback, AnimationCurve curve = null, Action<Vector3> finishedCallback = null, bool clamp = true) =>
        Blend(duration, curve, clamp, e => valueChangedCallback(startValue + (endValue - startValue) * e), () => finishedCallback?.Invoke(endValue));

    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback, AnimationCurve curve = null, Action<Color> finishedCallback = null, bool clamp = true) =>
        Blend(duration, curve, clamp, e => valueChangedCallback(Mix(startColour, endColour, e)), () => finishedCallback?.Invoke(endColour));

    /// <summary>
    /// The end action writes no colour, so the last blended frame stays. With clamp off and no
    /// curve, a last frame at 1.2 times the duration leaves the colour past endColour.
    /// </summary>
    public static IEnumerator LerpImageColour(Image image, Color startColour, Color endColour, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true) =>
        Blend(duration, curve, clamp, e => image.Color = Mix(startColour, endColour, e), () => finishedCallback?.Invoke());

    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true) =>
        Blend(duration, curve, clamp, e => sprite.Color = Mix(startColour, endColour, e), () => finishedCallback?.Invoke());

    /// <summary>
    /// Blends the renderer's own material in place from how it is now toward <paramref name="endMat"/>; the
    /// time is clamped before the curve, the curve's value is not, so a curve may overshoot the end look.
    /// </summary>
    public static IEnumerator LerpSkinnedMeshMaterial(SkinnedMeshRenderer renderer, Material endMat, float duration, Action<Material> valueChangedCallback,
        AnimationCurve curve = null, Action<Material> finishedCallback = null)
    {
        var material = renderer.Material;
        // The blend writes into the material itself, so it needs a separate start; blending from
        // the changing material would compound each frame's progress.
        var start = new Material(material);
        return Blend(duration, curve, true, e =>
        {
            material.Lerp(start, endMat, e);
            valueChangedCallback(material);
        }, () => finishedCallback?.Invoke(endMat), clampValue: false);
    }

    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true) =>
        Blend(duration, curve, clamp, e => material.Color = Mix(startColour, endColour, e), () => finishedCallback?.Invoke());

    /// <summary>
    /// The material is fetched once, at the call, and stays the one coloured for the whole run.
    /// </summary>
    public static IEnumerator LerpRendererColour(Renderer renderer, Color startColour, Color endColour, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true) =>
        LerpMaterialColour(renderer.Material, startColour, endColour, duration, curve, finishedCallback, clamp);

    public static IEnumerator LerpAlpha(Image image, float startAlpha, float endAlpha, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true)
    {
        // Red, green and blue are taken at the call and written back every frame, so a colour set
        // elsewhere during the fade is overwritten.
        var c = image.Color;
        return LerpImageColour(image, c.WithAlpha(startAlpha), c.WithAlpha(endAlpha), duration, curve, finishedCallback, clamp);
    }

    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true)
    {
        var c = material.Color;
        return LerpMaterialColour(material, c.WithAlpha(startAlpha), c.WithAlpha(endAlpha), duration, curve, finishedCallback, clamp);
    }

    /// <summary>Any renderer, a sprite renderer too: its own material's colour, not a sprite's own colour.</summary>
    public static IEnumerator LerpAlpha(Renderer renderer, float startAlpha, float endAlpha, float duration, AnimationCurve curve = null, Action finishedCallback = null, bool clamp = true) =>
        LerpAlpha(renderer.Material, startAlpha, endAlpha, duration, curve, finishedCallback, clamp);

    /// <summary>
    /// Blends alpha like the other channels and does not clamp: 0.2 to 0.6 gives 0.4 at 0.5, and
    /// 0.8 at 1.5.
    /// </summary>
    static Color Mix(Color a, Color b, float e) =>
        new(a.R + (b.R - a.R) * e, a.G + (b.G - a.G) * e, a.B + (b.B - a.B) * e, a.A + (b.A - a.A) * e);

    // The shared frame step: the first frame already shows one frame's progress; the end action runs at
    // the first step that begins with the elapsed time above the duration.
    static IEnumerator Blend(float duration, AnimationCurve curve, bool clamp, Action<float> apply, Action finish, bool clampValue = true)
    {
        float elapsed = 0f;
        while (true)
        {
            // Written as a negated comparison so that a NaN duration ends at once instead of
            // looping forever. A negative duration also goes straight to finish, with nothing
            // applied.
            if (!(elapsed <= duration))
            {
                finish();
                yield break;
            }
            elapsed += Time.Delta;
            float t = elapsed / duration;
            // The last applied frame has elapsed above the duration, so this clamp is what brings
            // it to 1: duration 1 and elapsed 1.5 would otherwise give 1.5.
            if (clamp) t = Mathf.Clamp01(t);
            float e = curve != null ? curve.Evaluate(t) : t;
            // A curve can leave 0..1 even for a clamped time, so its result is clamped separately;
            // clampValue false lets that overshoot through.
            if (clamp && clampValue) e = Mathf.Clamp01(e);
            apply(e);
            yield return null;
        }
    }
}
