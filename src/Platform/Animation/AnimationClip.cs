using System.Numerics;

namespace Engine.Animation;

/// <summary>A named length of animation: curves over its own time that drive objects' properties.</summary>
public sealed class AnimationClip
{
    readonly List<AnimationBinding> m_bindings = new();

    public AnimationClip(string name, float length)
    {
        Name = name ?? "";
        Length = Math.Max(0f, length);
    }

    public string Name { get; }
    public float Length { get; }
    public IReadOnlyList<AnimationBinding> Bindings => m_bindings;

    public AnimationClip AnimatePosition(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z) =>
        Add(new AnimationBinding(path, AnimatedProperty.LocalPosition, null, x, y, z, null));

    public AnimationClip AnimateScale(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z) =>
        Add(new AnimationBinding(path, AnimatedProperty.LocalScale, null, x, y, z, null));

    /// <summary>One curve for all three axes (a uniform scale).</summary>
    public AnimationClip AnimateUniformScale(string path, AnimationCurve scale) => AnimateScale(path, scale, scale, scale);

    public AnimationClip AnimateEuler(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z) =>
        Add(new AnimationBinding(path, AnimatedProperty.LocalEuler, null, x, y, z, null));

    /// <summary>A float written through <paramref name="setter"/> (a canvas group's alpha, a material value).</summary>
    public AnimationClip AnimateFloat(string path, string name, AnimationCurve curve, Action<SceneObject, float> setter)
    {
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        return Add(new AnimationBinding(path, AnimatedProperty.Float, name, curve, null, null, setter));
    }

    AnimationClip Add(AnimationBinding binding)
    {
        m_bindings.Add(binding);
        return this;
    }

    /// <summary>The values of a binding at clip time <paramref name="time"/> (NaN for an axis with no curve).</summary>
    internal static Vector3 Sample(AnimationBinding b, float time) => new(
        b.X?.Evaluate(time) ?? float.NaN,
        b.Y?.Evaluate(time) ?? float.NaN,
        b.Z?.Evaluate(time) ?? float.NaN);
}
