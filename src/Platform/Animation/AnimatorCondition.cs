namespace Engine.Animation;

/// <summary>One test a transition needs: a parameter, a mode and, for numbers, a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    internal int Hash => Animator.StringToHash(Parameter);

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
