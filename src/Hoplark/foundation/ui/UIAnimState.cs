using Engine.Animation;

namespace TLCore.UI;

/// <summary>One named state a <see cref="UIAnimator"/> knows, with its position flags.</summary>
public sealed class UIAnimState
{
    public string animationName;
    public bool isPositionRelative;
    public bool overrideFirstPosition;
    public int animationNameHash = -1;

    public UIAnimState() { }

    public UIAnimState(string name, bool positionRelative = false, bool overrideFirst = false)
    {
        animationName = name;
        isPositionRelative = positionRelative;
        overrideFirstPosition = overrideFirst;
    }

    /// <summary>The engine's hash of the name, computed on first need.</summary>
    public int GetHash()
    {
        if (animationNameHash == -1) animationNameHash = Animator.StringToHash(animationName ?? "");
        return animationNameHash;
    }
}
