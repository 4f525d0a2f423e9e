/*
 * Tracks one animator layer by polling, so callers learn when a state has ended. Playing a state
 * stores it as incoming and starts the animator; OnUpdate makes it active once the animator
 * reports its hash, and on later updates looks for its end and runs the callback. OnLateUpdate
 * then corrects the object's position for states with a position flag, using the local position
 * captured when play began. The state list links names to hashes, and a state missing from it can
 * be neither played by name nor followed.
 */
using System.Numerics;
using Engine.Animation;
using TLCore.Utils;

namespace TLCore.UI;

/// <summary>Plays named states on the engine's animator and calls back once the state has finished.</summary>
public sealed class UIAnimator : BaseBehaviour
{
    public List<UIAnimState> m_animStates = new();
    public Animator m_animator;
    public bool m_useFirstFrameHack;
    public bool m_continueAnimationOnEnable = true;
    public bool m_turnOnAnimatorOnEnable = true;

    Vector3 m_startPosition;
    bool m_animStarted;
    Action m_animFinishedCallback;
    UIAnimState m_activeUIAnimState;
    UIAnimState m_incomingUIAnimState;
    bool m_activeAnimHasFinished = true;
    float m_currentClipTime;
    bool m_isOverrideFirstPosition;
    bool m_isRelativePosition;
    int m_layer;


    protected override void OnWake()
    {
        m_animator ??= GetComponent<Animator>();
    }

    protected override void OnEnabled()
    {
        if (m_animator == null) return;
        m_animator.Enabled = m_turnOnAnimatorOnEnable;
        // Resumes at the normalised time that the last OnUpdate recorded, not from the beginning.
        if (m_activeUIAnimState != null && m_continueAnimationOnEnable)
            m_animator.Play(m_activeUIAnimState.animationName, m_layer, m_currentClipTime);
    }

    protected override void OnDisabled()
    {
        if (m_animator != null) m_animator.Enabled = false;
    }

    protected override void OnStart()
    {
        if (m_useFirstFrameHack) m_animator?.Advance(0.02f);
    }

    /// <summary>Plays a listed state; false (and <paramref name="onFinished"/> dropped) when it cannot play.</summary>
    public bool PlayAnimation(string name, Action onFinished = null, float startTime = 0f, bool checkIsPlayingFirst = false, float crossFade = 0f, int layer = 0)
    {
        if (m_animator == null || !m_animator.Enabled || m_animator.IsDestroyed) return false;
        // Already playing also counts as not played: the result is false and the callback will not
        // run, so a caller waiting on it must check the result.
        if (checkIsPlayingFirst && m_animator.GetCurrentAnimatorStateInfo(layer).Name == name) return false;
        if (!SceneObject.ActiveInHierarchy) return false;
        var state = GetAnimStateFromAnimationName(name);
        if (state == null) return false;
        PlayAnimationInternal(state, onFinished, startTime, crossFade, layer);
        return true;
    }

    /// <summary>
    /// Skips the checks of PlayAnimation, so a non-null state needs a live animator here. A null
    /// state counts as finished at once and runs the callback.
    /// </summary>
    public void PlayAnimationInternal(UIAnimState state, Action onFinished, float startTime, float crossfade, int layer)
    {
        if (state == null)
        {
            onFinished?.Invoke();
            return;
        }
        m_incomingUIAnimState = state;
        // Replaces a callback still pending from an earlier play; that one is dropped without
        // being run.
        m_animFinishedCallback = onFinished;
        // Must be read before the new state moves the object, as OnLateUpdate uses it as the
        // origin. Each play takes a new origin from wherever the object then stands.
        m_startPosition = Transform.LocalPosition;
        CopyFlags(state);
        m_layer = layer;
        // The start time applies only without a cross-fade.
        if (crossfade > 0f) m_animator.CrossFade(state.animationName, crossfade, layer);
        else m_animator.Play(state.animationName, layer, startTime);
        m_currentClipTime = 0f;
        m_animStarted = false;
    }

    void CopyFlags(UIAnimState state)
    {
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_isRelativePosition = state.isPositionRelative;
    }

    void Activate(UIAnimState state)
    {
        m_activeUIAnimState = state;
        m_activeAnimHasFinished = false;
        m_animStarted = true;
        CopyFlags(state);
    }

    protected override void OnUpdate()
    {
        if (m_animator == null || m_animator.IsDestroyed) return;
        var info = m_animator.GetCurrentAnimatorStateInfo(m_layer);
        m_currentClipTime = info.NormalizedTime;
        int currentHash = info.IsValid ? info.ShortNameHash : 0;

        if (m_incomingUIAnimState != null)
        {
            // Until the animator reports the requested state, nothing is treated as finished;
            // otherwise the old state's end would run the new state's callback.
            if (currentHash != m_incomingUIAnimState.GetHash()) return;
            Activate(m_incomingUIAnimState);
            m_incomingUIAnimState = null;
            // Leaves the end check to the next update, so even a state without length is active
            // for one update before its callback.
            return;
        }

        int activeHash = m_activeUIAnimState?.GetHash() ?? -1;
        if (!m_activeAnimHasFinished)
        {
            var clip = m_animator.GetCurrentClipInfo(m_layer);
            // A state ends when its clip has no length, when it has played through once, or when
            // the animator has moved on to another state.
            if (clip.Length <= float.Epsilon || info.NormalizedTime >= 1f || currentHash != activeHash)
            {
                // Set before the callback, so that the same end is not reported again on the next
                // update.
                m_activeAnimHasFinished = true;
                AnimationFinished();
            }
        }
        // Adopts a listed state that the animator entered without a play request. The origin stays
        // that of the last play, and an unlisted state leaves the active one unchanged.
        if (currentHash != activeHash)
        {
            var followed = GetAnimStateFromAnimationNameHash(currentHash);
            if (followed != null) Activate(followed);
        }
    }

    protected override void OnLateUpdate()
    {
        if (m_activeUIAnimState == null || (!m_isRelativePosition && !m_isOverrideFirstPosition)) return;
        // A state whose clip moves nothing has no animated position: a zero offset, or the start itself.
        bool animatesPosition = ClipMovesThisObject();
        if (m_isRelativePosition)
        {
            var offset = animatesPosition ? Transform.LocalPosition : Vector3.Zero;
            // The clip's position is an offset from the origin: a start x of 100 and a clip x of 5
            // give 105. Without position animation the offset must be zero, or the start would be
            // added again every frame.
            Transform.LocalPosition = offset + m_startPosition;
            return;
        }
        if (!animatesPosition) return;
        var animated = Transform.LocalPosition;
        float t = m_animStarted ? Math.Clamp(m_animator?.GetCurrentAnimatorStateInfo(m_layer).NormalizedTime ?? 1f, 0f, 1f) : 0f;
        // Fades from the origin to the clip's own path: with a start x of 100, a clip x of 0 and t
        // at 0.25, the result is 75; at t = 1 the clip's position stands alone.
        Transform.LocalPosition = animated + (m_startPosition - animated) * (1f - t);
    }

    bool ClipMovesThisObject()
    {
        if (m_animator == null || m_layer < 0 || m_layer >= m_animator.LayerCount) return false;
        var clip = m_animator.Layers[m_layer].Current?.Clip;
        if (clip == null) return false;
        // Only a position binding with an empty path counts; one that names a path does not.
        foreach (var b in clip.Bindings)
            if (b.Property == AnimatedProperty.LocalPosition && string.IsNullOrEmpty(b.Path)) return true;
        return false;
    }

    public bool HasAnimationStateWithName(string name) => GetAnimStateFromAnimationName(name) != null;

    public UIAnimState GetAnimStateFromAnimationName(string name)
    {
        // The first match wins when names repeat.
        foreach (var s in m_animStates)
            if (s != null && s.animationName == name) return s;
        return null;
    }

    public UIAnimState GetAnimStateFromAnimationNameHash(int hash)
    {
        foreach (var s in m_animStates)
            if (s != null && s.GetHash() == hash) return s;
        return null;
    }

    public string GetCurrentAnim() => m_activeUIAnimState?.animationName ?? "";

    public void AddState(string name)
    {
        if (!HasAnimationStateWithName(name)) m_animStates.Add(new UIAnimState(name));
    }

    public void ChangeAnimaState(int index, string name)
    {
        if (index < 0 || index >= m_animStates.Count) return;
        m_animStates[index].animationName = name;
        // Clears the cached hash so that GetHash computes it from the new name; the old hash would
        // keep matching the old state.
        m_animStates[index].animationNameHash = -1;
    }

    public List<UIAnimState> GetAnimationList() => m_animStates;
    public Animator GetAnimator() => m_animator;
    public void SetAnimator(Animator animator) => m_animator = animator;

    /// <summary>Runs and clears the pending finished callback (animation events call it too).</summary>
    public void AnimationFinished()
    {
        var callback = m_animFinishedCallback;
        // Cleared before the call, so a callback that plays another state keeps the new callback
        // it registers, and a second call does nothing.
        m_animFinishedCallback = null;
        callback?.Invoke();
    }

    public void SetAnimatorSpeed(float speed)
    {
        if (m_animator != null) m_animator.Speed = speed;
    }

    public void StopAnimator()
    {
        // PlayAnimation returns false while the animator is disabled.
        if (m_animator != null) m_animator.Enabled = false;
    }
}
