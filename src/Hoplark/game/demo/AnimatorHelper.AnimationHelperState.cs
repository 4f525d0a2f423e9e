/*
 * Pairs an animation name with its hash, which is computed on first use and then kept.
 */
using Engine.Animation;

public sealed partial class AnimatorHelper
{
    public sealed class AnimationHelperState
    {
        public string animationName;
        public int animationNameHash = -1;

        public AnimationHelperState() { }

        public AnimationHelperState(string name) => animationName = name;

        public int GetAnimNameHash()
        {
            // The value -1 means not yet computed, so whoever changes animationName must set the
            // hash back to -1.
            if (animationNameHash == -1) animationNameHash = Animator.StringToHash(animationName ?? "");
            return animationNameHash;
        }

        public override string ToString() => animationName;
    }
}
