public sealed partial class AnimatorHelper
{
    /// <summary>
    /// Tracks one layer's request: nextAnimationState is set while the animator has yet to reach
    /// the state, activeAnimationState once it has.
    /// </summary>
    public sealed class LayerData
    {
        public AnimationHelperState activeAnimationState;
        public Action animationCompleteCallback;
        public float currentlClipTime;
        public float startTime;
        public AnimationHelperState nextAnimationState;
        public bool animationFinished;
        public bool animationStarted;

        public LayerData(AnimationHelperState state, Action callback, float startTime)
        {
            nextAnimationState = state;
            animationCompleteCallback = callback;
            this.startTime = startTime;
        }

        /// <summary>
        /// Called when the animator is first seen in the requested state; clearing
        /// nextAnimationState is what lets the owner start checking for the end.
        /// </summary>
        public void SetupNewActiveState(AnimationHelperState state)
        {
            activeAnimationState = state;
            nextAnimationState = null;
            currentlClipTime = startTime;
            animationFinished = false;
            animationStarted = true;
        }
    }
}
