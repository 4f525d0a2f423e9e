/*
 * Runs named animator states and reports when each has ended. Play checks the request and
 * PlayAnimationInternal records it as a LayerData for its layer before telling the animator.
 * OnUpdate then polls the layers listed in m_activeKeys: it first waits for the animator to reach
 * the requested state, then watches for its end and calls AnimationFinished. A layer's data
 * outlives its end, so the state can be named or resumed later, while its key is removed to stop
 * the polling. States must be registered, for instance with SetStates, before Play can find them.
 */
using Engine;
using Engine.Animation;

/// <summary>
/// Plays named states on the engine's animator, one awaited state per layer, and calls each layer's
/// completion callback once when its state has run out, been left, or has no length.
/// </summary>
public sealed partial class AnimatorHelper : Component
{
    public bool m_continueAnimationOnEnable = true;
    public bool m_turnOnAnimatorOnEnable = true;
    public Animator m_animator;
    public List<AnimationHelperState> m_animStates = new();
    readonly Dictionary<int, LayerData> m_animatorLayerDatas = new();
    /// <summary>
    /// Layers still awaiting completion, a subset of the keys in m_animatorLayerDatas.
    /// </summary>
    readonly List<int> m_activeKeys = new();

    public List<AnimationHelperState> AnimStates => m_animStates;

    protected override void OnWake() => m_animator ??= GetComponent<Animator>();

    protected override void OnEnabled()
    {
        if (!HasAnimator) return;
        m_animator.Enabled = m_turnOnAnimatorOnEnable;
        if (!m_continueAnimationOnEnable) return;
        // Disabling switched the animator off, so each layer is put back into its state at the
        // last time recorded. A layer whose request was not yet reached falls back to the state it
        // is waiting for.
        foreach (var (layer, data) in m_animatorLayerDatas)
        {
            var state = data.activeAnimationState ?? data.nextAnimationState;
            if (state != null) m_animator.Play(state.animationName, layer, data.currentlClipTime);
        }
    }

    protected override void OnDisabled()
    {
        if (HasAnimator) m_animator.Enabled = false;
    }

    bool HasAnimator => m_animator != null && !m_animator.IsDestroyed;

    /// <summary>
    /// A request that fails one of these checks is dropped silently: onFinished is not called, so a
    /// caller must not rely on it to continue. The animator has to be enabled, the object active,
    /// the name registered and the state present on that layer.
    /// </summary>
    public void Play(string animationName, Action onFinished = null, float startTime = 0f, bool checkIsPlayingFirst = false, float crossFade = 0f, int layer = 0)
    {
        if (!HasAnimator || !m_animator.Enabled) return;
        if (checkIsPlayingFirst && GetCurrentStateName(layer) == animationName) return;
        if (!SceneObject.ActiveInHierarchy) return;
        var state = GetAnimStateFromAnimationName(animationName);
        if (state == null) return;
        if (!m_animator.HasState(layer, state.GetAnimNameHash())) return;
        PlayAnimationInternal(state, onFinished, startTime, crossFade, layer);
    }

    /// <summary>
    /// Unlike Play, a null state here counts as finished at once and calls onFinished.
    /// </summary>
    public void PlayAnimationInternal(AnimationHelperState state, Action onFinished, float startTime, float crossfade, int layer)
    {
        if (state == null)
        {
            onFinished?.Invoke();
            return;
        }
        // A new request replaces the layer's old data, so a callback still waiting there is
        // discarded without being called.
        m_animatorLayerDatas[layer] = new LayerData(state, onFinished, startTime);
        if (!m_activeKeys.Contains(layer)) m_activeKeys.Add(layer);
        if (!HasAnimator) return;
        if (crossfade > 0f) m_animator.CrossFade(state.animationName, crossfade, layer);
        else m_animator.Play(state.animationName, layer, startTime);
    }

    protected override void OnUpdate()
    {
        if (!HasAnimator) return;
        // The loop runs over a copy because a completion callback may remove or add layers by
        // calling Play.
        foreach (int layer in m_activeKeys.ToArray())
        {
            if (!m_animatorLayerDatas.TryGetValue(layer, out var data)) continue;
            var info = m_animator.GetCurrentAnimatorStateInfo(layer);
            data.currentlClipTime = info.NormalizedTime;
            int current = info.ShortNameHash;
            // During a cross-fade the animator can still report the old state. Waiting for the
            // requested hash keeps that from being taken as the new state having been left; the
            // end is checked from the following update on.
            if (data.nextAnimationState != null)
            {
                if (current == data.nextAnimationState.GetAnimNameHash()) data.SetupNewActiveState(data.nextAnimationState);
                continue;
            }
            if (data.animationFinished) continue;
            int active = data.activeAnimationState?.GetAnimNameHash() ?? -1;
            var clip = m_animator.GetCurrentClipInfo(layer);
            // The state ends when its clip has no length, when the animator has moved to another
            // state, or after one full pass. At a normalized time of 0.98 it is still running, at
            // 1.0 it is done.
            if (clip.Length <= float.Epsilon || current != active || info.NormalizedTime >= 1f)
            {
                data.animationFinished = true;
                AnimationFinished(layer);
            }
            else if (current != active)
            {
                var followed = GetAnimStateFromAnimationNameHash(current);
                if (followed != null) data.activeAnimationState = followed;
            }
        }
    }

    /// <summary>
    /// The key and the callback are both cleared before the call. The callback can therefore start
    /// a new animation on the same layer, and a second call for the same request does nothing.
    /// </summary>
    public void AnimationFinished(int layer)
    {
        if (!m_animatorLayerDatas.TryGetValue(layer, out var data) || !m_activeKeys.Contains(layer)) return;
        m_activeKeys.Remove(layer);
        var callback = data.animationCompleteCallback;
        data.animationCompleteCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Replaces the whole list; null leaves it empty. Hashes are computed here rather than during
    /// play.
    /// </summary>
    public void SetStates(List<string> names)
    {
        m_animStates.Clear();
        if (names == null) return;
        foreach (var name in names)
        {
            var state = new AnimationHelperState(name);
            state.GetAnimNameHash();
            m_animStates.Add(state);
        }
    }

    public void ChangeAnimaState(int index, string animationName)
    {
        if (index < 0 || index >= m_animStates.Count) return;
        m_animStates[index].animationName = animationName;
        // Clears the cached hash, or lookups would go on matching the old name. An index outside
        // the list is ignored.
        m_animStates[index].animationNameHash = -1;
    }

    public bool HasAnimationStateWithName(string name) => GetAnimStateFromAnimationName(name) != null;

    /// <summary>
    /// With duplicate names the first entry wins; an unknown name gives null.
    /// </summary>
    public AnimationHelperState GetAnimStateFromAnimationName(string name) => m_animStates.Find(s => s.animationName == name);

    public AnimationHelperState GetAnimStateFromAnimationNameHash(int hash) => m_animStates.Find(s => s.GetAnimNameHash() == hash);

    public List<AnimationHelperState> GetAnimationList() => m_animStates;
    public void SetAnimator(Animator animator) => m_animator = animator;
    public Animator GetAnimator() => m_animator;
    public AnimatorParameter[] GetAnimatorParameters() => null;

    /// <summary>
    /// Gives an empty string until the requested state has been reached, then keeps the name after
    /// the state ends, until another request replaces the layer's data.
    /// </summary>
    public string GetCurrentStateName(int layer = 0) =>
        m_animatorLayerDatas.TryGetValue(layer, out var data) && data.activeAnimationState != null ? data.activeAnimationState.animationName : "";

    public float GetCurrentStateNormalisedTime(int layer = 0) =>
        HasAnimator ? m_animator.GetCurrentAnimatorStateInfo(layer).NormalizedTime : 0f;

    public void SetAnimatorSpeed(float speed)
    {
        if (HasAnimator) m_animator.Speed = speed;
    }

    public void StopAnimator()
    {
        if (HasAnimator) m_animator.Enabled = false;
    }

    public void SetBool(string name, bool value) { if (HasAnimator) m_animator.SetBool(name, value); }
    public void SetInt(string name, int value) { if (HasAnimator) m_animator.SetInt(name, value); }
    public void SetFloat(string name, float value) { if (HasAnimator) m_animator.SetFloat(name, value); }
    public void SetTrigger(string name) { if (HasAnimator) m_animator.SetTrigger(name); }
}
