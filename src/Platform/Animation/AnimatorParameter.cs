namespace Engine.Animation;

/// <summary>A named value of an animator that its transitions test.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The value as a float (ints widen; bools and triggers are 0 or 1).</summary>
    public float Value { get; internal set; }

    public float DefaultValue { get; internal set; }

    internal bool IsSet => Value != 0f;
}
