/*
 * Starts and kills tweens from a transform by finding the runner of its object's loop and passing
 * the call on. The tween comes back already added to that runner, ready for further configuration.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens started from the transform itself, on its object's loop.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Needs a transform with a SceneObject; otherwise this throws before a tween is made.
    /// </summary>
    static TweenRunner Runner(Transform t) => t.SceneObject.Loop.Tweens;

    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Runner(t).Move(t, to, duration);
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Runner(t).LocalMove(t, to, duration);
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Runner(t).Scale(t, to, duration);
    public static Tween TweenScale(this Transform t, float to, float duration) => Runner(t).Scale(t, to, duration);
    public static Tween TweenRotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => Runner(t).Rotate(t, toEuler, duration, mode);
    public static Tween TweenLocalRotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => Runner(t).LocalRotate(t, toEuler, duration, mode);
    /// <summary>
    /// Matches tweens whose target is this transform, not ones targeting its SceneObject.
    /// </summary>
    public static int KillTweens(this Transform t, bool complete = false) => Runner(t).Kill(t, complete);
}
