namespace Engine.Animation;

/// <summary>One test a transition needs: a parameter, a mode and, for numbers, a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    readonly string m_parameter = Parameter;
    // Asked for every transition's every condition every frame: its hash is taken once, with the name.
    readonly int m_hash = Animator.StringToHash(Parameter);

    public string Parameter
    {
        get => m_parameter;
        init
        {
            m_parameter = value;
            m_hash = Animator.StringToHash(value);
        }
    }

    internal int Hash => m_hash;

    internal bool Holds(AnimatorParameter p)
    {
        if (p == null) return false;
        float v = p.Value;
        return Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > Threshold,
            AnimatorConditionMode.Less => v < Threshold,
            AnimatorConditionMode.Equals => v == Threshold,
            AnimatorConditionMode.NotEqual => v != Threshold,
            _ => false,
        };
    }
}
