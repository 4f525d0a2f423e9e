namespace Engine.Animation;

/// <summary>
/// Curves of one clip that drive one property of one object below the animator (path "" is the
/// animator's own object, "a/b" a descendant). A vector property takes up to three curves; a missing
/// curve leaves that axis alone.
/// </summary>
public sealed class AnimationBinding
{
    internal AnimationBinding(string path, AnimatedProperty property, string name, AnimationCurve x, AnimationCurve y, AnimationCurve z, Action<SceneObject, float> setter)
    {
        Path = path ?? "";
        Property = property;
        Name = name ?? "";
        X = x;
        Y = y;
        Z = z;
        Setter = setter;
        Key = Path + "|" + property + "|" + Name;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    /// <summary>For <see cref="AnimatedProperty.Float"/>: the value's name (bindings blend by it).</summary>
    public string Name { get; }
    public AnimationCurve X { get; }
    public AnimationCurve Y { get; }
    public AnimationCurve Z { get; }
    public Action<SceneObject, float> Setter { get; }
    internal string Key { get; }
}
