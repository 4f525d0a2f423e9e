/*
 * Runs a state machine per layer and turns what the layers play into one pose per step. A step
 * comes from OnUpdate or Advance: Step moves the layers in order, and they test transitions
 * against the parameters held here and call back to ConsumeTriggers and Fire. ApplyClips then
 * samples the playing clips, blends values that share a binding key and writes each key once. Play
 * and the CrossFade methods only change what a layer plays, so objects show it at the next step.
 * States and parameters are found by hashed name, and a play, set or get call that misses changes
 * nothing and logs a warning once.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Plays named states on layers, moved by parameters and transitions, and drives the clips' properties.
/// It advances in its own every-frame call on scaled time (or unscaled, or only when told).
/// </summary>
public sealed class Animator : Component
{
    readonly List<AnimatorLayer> m_layers = new();
    readonly List<AnimatorParameter> m_parameters = new();
    /// <summary>
    /// Indexes the same objects as m_parameters. AddParameter fills both, so a lookup by hash and
    /// the public list agree.
    /// </summary>
    readonly Dictionary<int, AnimatorParameter> m_paramByHash = new();
    readonly Dictionary<string, Action<AnimationEvent>> m_eventBindings = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys already warned about. Nothing clears it, so a bad name used every frame logs once in
    /// the animator's life.
    /// </summary>
    readonly HashSet<int> m_warned = new();
    readonly Dictionary<string, Vector3> m_sampleValues = new();
    readonly Dictionary<string, AnimationBinding> m_sampleBindings = new();
    /// <summary>
    /// Keys in the order first sampled, because a Dictionary promises no enumeration order and the
    /// writes should follow the layers.
    /// </summary>
    readonly List<string> m_sampleOrder = new();
    readonly Dictionary<string, Transform> m_targets = new();
    // The angles last written to a transform an Euler binding leaves an axis of, and the rotation they made.
    readonly Dictionary<Transform, (Quaternion Made, Vector3 Euler)> m_eulers = new(ReferenceEqualityComparer.Instance);
    bool m_resetOnEnable;

    /// <summary>
    /// Scales state time and blend progress. When negative, states of positive speed run back and
    /// stop at time 0, and they fire no events on the way, while a blend still moves forward
    /// because its progress adds the absolute step.
    /// </summary>
    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;
    /// <summary>When false (the default), switching the object off and on again starts every layer over.</summary>
    public bool KeepStateOnDisable { get; set; }

    public IReadOnlyList<AnimatorLayer> Layers => m_layers;
    public int LayerCount => m_layers.Count;
    public IReadOnlyList<AnimatorParameter> Parameters => m_parameters;
    public int ParameterCount => m_parameters.Count;

    /// <summary>Raised for every event that fires, after its handler.</summary>
    public event Action<AnimationEvent> EventFired;

    // ----- hashing -----

    /// <summary>A stable 32-bit hash of a state or parameter name (CRC-32 of its UTF-8 bytes).</summary>
    public static int StringToHash(string name)
    {
        // Null and empty both give 0, the hash that also marks an invalid state info.
        if (string.IsNullOrEmpty(name)) return 0;
        uint crc = 0xFFFFFFFFu;
        Span<byte> buf = stackalloc byte[4];
        // Runes join surrogate pairs, so a character outside the basic plane is hashed as its real
        // UTF-8 bytes, at most the four that buf holds.
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(buf);
            for (int i = 0; i < n; i++)
            {
                crc ^= buf[i];
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        // The final inversion is part of CRC-32. "123456789" gives 0xCBF43926, which as an int is
        // -873187034, so negative hashes are normal.
        return unchecked((int)~crc);
    }

    // ----- building -----

    public AnimatorLayer AddLayer(string name = null)
    {
        // The count before adding is both the index and the default name's number: the first layer
        // is "Base Layer", the second "Layer 1" with index 1.
        var layer = new AnimatorLayer(this, name ?? (m_layers.Count == 0 ? "Base Layer" : "Layer " + m_layers.Count), m_layers.Count);
        m_layers.Add(layer);
        return layer;
    }

    /// <summary>The layer at <paramref name="index"/>; layer 0 is made on first use.</summary>
    public AnimatorLayer GetLayer(int index)
    {
        // Only index 0 creates a layer. Any other index without a layer gives null.
        if (index == 0 && m_layers.Count == 0) AddLayer();
        return index >= 0 && index < m_layers.Count ? m_layers[index] : null;
    }

    /// <summary>Adds a state to layer 0 (made on first use).</summary>
    public AnimatorState AddState(string name, float length = 0f, bool loop = false) => GetLayer(0).AddState(name, length, loop);

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        var p = new AnimatorParameter(name, type);
        // Duplicates are judged by hash, since lookups see nothing else. Two different names with
        // the same hash could not be told apart and are refused as well.
        if (m_paramByHash.ContainsKey(p.Hash)) throw new InvalidOperationException($"Parameter '{name}' exists.");
        // A trigger starts unset whatever default was passed, so a reset cannot fire a transition
        // by itself.
        p.DefaultValue = type == AnimatorParameterType.Trigger ? 0f : Coerce(type, defaultValue);
        p.Value = p.DefaultValue;
        m_parameters.Add(p);
        m_paramByHash.Add(p.Hash, p);
        return p;
    }

    /// <summary>Events whose handler is not bound directly call the handler bound here by their function name.</summary>
    public void BindEvent(string functionName, Action<AnimationEvent> handler)
    {
        // A null handler unbinds the name, and binding a name again replaces its handler. Names
        // match by exact case.
        if (handler == null) m_eventBindings.Remove(functionName);
        else m_eventBindings[functionName] = handler;
    }

    /// <summary>
    /// Null is passed on as null so that it still unbinds; wrapped in a lambda it would be stored
    /// and throw when the event fires.
    /// </summary>
    public void BindEvent(string functionName, Action handler) =>
        BindEvent(functionName, handler == null ? null : _ => handler());

    // ----- lifecycle -----

    protected internal override void OnWake() => ResetLayers();

    protected internal override void OnEnabled()
    {
        // The reset waits until the object returns, so its last state can still be read while it
        // is off. States entered and parameters set in the meantime are overwritten here.
        if (m_resetOnEnable) ResetLayers();
        m_resetOnEnable = false;
    }

    protected internal override void OnDisabled()
    {
        // The object went inactive (the component itself stays enabled): start over when it returns.
        if (Enabled && !KeepStateOnDisable) m_resetOnEnable = true;
    }

    protected internal override void OnUpdate()
    {
        // In Manual mode only Advance moves the animator. In the other modes a call to Advance
        // adds to the frame's own step.
        if (UpdateMode == AnimatorUpdateMode.Manual) return;
        var time = SceneObject.Loop.Time;
        Step(UpdateMode == AnimatorUpdateMode.Unscaled ? time.UnscaledDelta : time.Delta);
    }

    /// <summary>
    /// Restores parameters along with states, which also drops pending triggers. Objects keep their
    /// present pose until the next step writes to them.
    /// </summary>
    void ResetLayers()
    {
        foreach (var l in m_layers) l.Reset();
        foreach (var p in m_parameters) p.Value = p.DefaultValue;
    }

    /// <summary>Advances every layer by <paramref name="seconds"/> (times <see cref="Speed"/>) now, enabled or not.</summary>
    public void Advance(float seconds)
    {
        // One NaN would stay in the layers' times for good, as every later sum would be NaN too.
        // Zero is let through: it still tests transitions and writes the pose.
        if (float.IsNaN(seconds) || float.IsInfinity(seconds)) return;
        Step(seconds);
    }

    void Step(float dt)
    {
        foreach (var l in m_layers)
        {
            // A layer with nothing playing enters its default state. Without a default, Current
            // stays null and both the layer's step and ApplyClips pass it over.
            if (l.Current == null) l.Reset();
            l.Step(dt);
        }
        ApplyClips();
    }

    // ----- playing -----

    /// <summary>Plays a state by name on <paramref name="layer"/> (-1: the first layer that has it) from a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string nameForLog)
    {
        // Resolve returns both values or neither, so testing the layer is enough.
        var (l, s) = Resolve(hash, layer, nameForLog, "Play");
        l?.Enter(s, normalizedTime);
    }

    /// <summary>Blends to a state over <paramref name="normalizedDuration"/> lengths of the state playing now.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedDuration, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(stateHash, normalizedDuration, layer, normalizedTimeOffset, null);

    void CrossFade(int hash, float normalizedDuration, int layer, float offset, string nameForLog)
    {
        var (l, s) = Resolve(hash, layer, nameForLog, "CrossFade");
        if (l == null) return;
        // The length is that of the state being left: 0.25 from a 2 second state blends for 0.5
        // seconds. With no current state, or one of length 0, the duration is 0 and BeginBlend
        // jumps at once.
        float from = l.Current?.Length ?? 0f;
        l.BeginBlend(s, Math.Max(0f, normalizedDuration) * from, offset);
    }

    /// <summary>Blends to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var (l, s) = Resolve(StringToHash(stateName), layer, stateName, "CrossFadeInFixedTime");
        // The seconds are counted after Speed: at Speed 2 a 1 second blend is over in half a
        // second.
        l?.BeginBlend(s, Math.Max(0f, seconds), normalizedTimeOffset);
    }

    (AnimatorLayer, AnimatorState) Resolve(int hash, int layer, string name, string op)
    {
        // A given layer is searched alone, with no fallback to the others. A negative one searches
        // all in order, so the lowest layer having the state wins.
        if (layer >= 0)
        {
            var l = layer < m_layers.Count ? m_layers[layer] : null;
            var s = l?.GetState(hash);
            if (s != null) return (l, s);
        }
        else
        {
            foreach (var l in m_layers)
            {
                var s = l.GetState(hash);
                if (s != null) return (l, s);
            }
        }
        // The key is the state's hash alone, so a later miss of the same state on another layer or
        // through another method is not logged again.
        WarnOnce(hash, $"Animator.{op} on '{Name}': no state '{name ?? hash.ToString()}' on layer {layer}.");
        return (null, null);
    }

    public bool HasState(int layer, int stateHash) => layer >= 0 && layer < m_layers.Count && m_layers[layer].HasState(stateHash);

    public bool HasState(int layer, string stateName) => HasState(layer, StringToHash(stateName));

    // ----- reading -----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = LayerOrNull(layer);
        if (l?.Current == null) return default;
        return new AnimatorStateInfo(l.Current, l.CurrentNormalizedTime, l.Current.FullPathHash);
    }

    /// <summary>The state being blended in; invalid (hash 0) outside a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = LayerOrNull(layer);
        if (l?.Next == null) return default;
        return new AnimatorStateInfo(l.Next, l.NextNormalizedTime, l.Next.FullPathHash);
    }

    public bool IsInTransition(int layer) => LayerOrNull(layer)?.InTransition ?? false;

    /// <summary>The current state's clip: its name (the state's when it has none), length and blend weight.</summary>
    public AnimatorClipInfo GetCurrentClipInfo(int layer)
    {
        var l = LayerOrNull(layer);
        if (l?.Current == null) return default;
        var s = l.Current;
        // The weight is the state's share within its own layer, without the layer's weight: 0.3 of
        // the way through a blend it is 0.7.
        return new AnimatorClipInfo(s.Clip?.Name ?? s.Name, s.Length, 1f - l.BlendWeight);
    }

    public string GetLayerName(int layer) => LayerOrNull(layer)?.Name ?? "";

    public int GetLayerIndex(string name)
    {
        // AddLayer does not check for equal names, so the lowest index wins.
        for (int i = 0; i < m_layers.Count; i++)
            if (m_layers[i].Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => LayerOrNull(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = LayerOrNull(layer);
        if (l != null) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Unlike GetLayer this creates nothing, so reading from an animator without layers leaves it
    /// empty.
    /// </summary>
    AnimatorLayer LayerOrNull(int layer) => layer >= 0 && layer < m_layers.Count ? m_layers[layer] : null;

    // ----- parameters -----

    public bool HasParameter(string name) => m_paramByHash.ContainsKey(StringToHash(name));

    /// <summary>
    /// Every type is stored as a float, with bools and triggers as 0 or 1. Ints are exact up to
    /// 16,777,216 in size.
    /// </summary>
    public void SetFloat(string name, float value) => Set(StringToHash(name), value, AnimatorParameterType.Float, name);
    public void SetFloat(int hash, float value) => Set(hash, value, AnimatorParameterType.Float, null);
    public void SetInt(string name, int value) => Set(StringToHash(name), value, AnimatorParameterType.Int, name);
    public void SetInt(int hash, int value) => Set(hash, value, AnimatorParameterType.Int, null);
    public void SetBool(string name, bool value) => Set(StringToHash(name), value ? 1f : 0f, AnimatorParameterType.Bool, name);
    public void SetBool(int hash, bool value) => Set(hash, value ? 1f : 0f, AnimatorParameterType.Bool, null);
    public void SetTrigger(string name) => Set(StringToHash(name), 1f, AnimatorParameterType.Trigger, name);
    public void SetTrigger(int hash) => Set(hash, 1f, AnimatorParameterType.Trigger, null);
    public void ResetTrigger(string name) => Set(StringToHash(name), 0f, AnimatorParameterType.Trigger, name);
    public void ResetTrigger(int hash) => Set(hash, 0f, AnimatorParameterType.Trigger, null);

    public float GetFloat(string name) => Get(StringToHash(name), AnimatorParameterType.Float, name);
    public float GetFloat(int hash) => Get(hash, AnimatorParameterType.Float, null);
    public int GetInt(string name) => (int)Get(StringToHash(name), AnimatorParameterType.Int, name);
    public int GetInt(int hash) => (int)Get(hash, AnimatorParameterType.Int, null);
    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Get(StringToHash(name), AnimatorParameterType.Bool, name) != 0f;
    public bool GetBool(int hash) => Get(hash, AnimatorParameterType.Bool, null) != 0f;

    /// <summary>
    /// Gives null without a warning. A transition condition on an unknown parameter then simply
    /// does not hold.
    /// </summary>
    internal AnimatorParameter FindParameter(int hash) => m_paramByHash.TryGetValue(hash, out var p) ? p : null;

    void Set(int hash, float value, AnimatorParameterType type, string name)
    {
        var p = FindParameter(hash);
        if (p == null || !Compatible(p.Type, type))
        {
            // The XOR gives parameters keys apart from states in the shared warning set, so a
            // missing state and a missing parameter of one name are both reported.
            WarnOnce(hash ^ 0x5bd1e995, $"Animator on '{Name}': no {type} parameter '{name ?? hash.ToString()}'.");
            return;
        }
        // Coerced to the parameter's own type, not the caller's: SetFloat with 2.7 on an Int
        // stores 2, and -2.7 stores -2.
        p.Value = Coerce(p.Type, value);
    }

    float Get(int hash, AnimatorParameterType type, string name)
    {
        var p = FindParameter(hash);
        if (p == null || !Compatible(p.Type, type))
        {
            WarnOnce(hash ^ 0x5bd1e995, $"Animator on '{Name}': no {type} parameter '{name ?? hash.ToString()}'.");
            return 0f;
        }
        return p.Value;
    }

    /// <summary>
    /// Numbers mix with numbers and bools with triggers, but not across: SetBool on an Int is
    /// refused. Reading a trigger through GetBool does not clear it.
    /// </summary>
    static bool Compatible(AnimatorParameterType actual, AnimatorParameterType asked) =>
        actual == asked
        || (actual == AnimatorParameterType.Trigger && asked == AnimatorParameterType.Bool)
        || (actual == AnimatorParameterType.Bool && asked == AnimatorParameterType.Trigger)
        || (actual == AnimatorParameterType.Int && asked == AnimatorParameterType.Float)
        || (actual == AnimatorParameterType.Float && asked == AnimatorParameterType.Int);

    static float Coerce(AnimatorParameterType type, float v) => type switch
    {
        AnimatorParameterType.Int => float.IsNaN(v) ? 0f : MathF.Truncate(v),
        AnimatorParameterType.Bool or AnimatorParameterType.Trigger => v != 0f ? 1f : 0f,
        _ => v,
    };

    /// <summary>
    /// Called when a transition is taken, before its blend begins. Layers step in order, so a
    /// trigger used by a lower layer is already cleared for those above. One set during a blend
    /// stays set, because a blending layer tests no transitions.
    /// </summary>
    internal void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var p = FindParameter(conditions[i].Hash);
            if (p != null && p.Type == AnimatorParameterType.Trigger) p.Value = 0f;
        }
    }

    // ----- events -----

    internal void Fire(AnimationEvent e, AnimatorState state)
    {
        // The event object is reused at each firing, so these hold only until it fires again.
        e.State = state;
        e.Animator = this;
        var handler = e.Handler;
        if (handler == null) m_eventBindings.TryGetValue(e.FunctionName, out handler);
        try
        {
            // Caught here so that a throwing handler cannot end the step before the remaining
            // layers move and the pose is written. EventFired is then skipped for that event.
            handler?.Invoke(e);
            EventFired?.Invoke(e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Animation event '{e.FunctionName}' of state '{state.Name}' on '{Name}'");
        }
    }

    // ----- clips -----

    void ApplyClips()
    {
        m_sampleOrder.Clear();
        m_sampleValues.Clear();
        m_sampleBindings.Clear();
        foreach (var l in m_layers)
        {
            // A layer of weight 0 writes nothing, yet it has been stepped, so its events and
            // transitions still run.
            if (l.Weight <= 0f || l.Current == null) continue;
            float w = l.BlendWeight;
            Sample(l.Current, l.CurrentTime, l.Next == null ? l.Weight : l.Weight * (1f - w), l.Next?.Clip);
            if (l.Next != null) Sample(l.Next, l.NextTime, l.Weight * w, null);
        }
        foreach (var key in m_sampleOrder) Write(m_sampleBindings[key], m_sampleValues[key]);
    }

    /// <summary>
    /// Accumulates a clip's values. A clip blended out toward one that lacks a binding keeps that binding
    /// at full weight, so nothing falls toward zero that nobody animates.
    /// </summary>
    void Sample(AnimatorState state, float stateSeconds, float weight, AnimationClip blendingTo)
    {
        var clip = state.Clip;
        if (clip == null) return;
        // A looping state wraps and any other holds its end: 5 seconds into a 2 second state
        // samples at 2.
        float t = AnimatorLayer.ClipTime(state, stateSeconds);
        // Indexed, not foreach: an enumerator of a read-only list is boxed every frame.
        var bindings = clip.Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var v = AnimationClip.Sample(b, t);
            float bw = weight;
            if (blendingTo != null && !HasKey(blendingTo, b.Key)) bw = 1f;
            // The first clip to reach a key sets its value whole, whatever its weight, and later
            // ones pull it toward theirs. Blending from 10 to 20 at 0.3 stores 10, then 10 + 10 *
            // 0.3 = 13.
            if (m_sampleValues.TryGetValue(b.Key, out var acc))
                m_sampleValues[b.Key] = Blend(acc, v, bw);
            else
            {
                m_sampleOrder.Add(b.Key);
                // The first binding stands for the key when writing. For a float, its setter gets
                // the blended value even if a later clip brought another setter.
                m_sampleBindings[b.Key] = b;
                m_sampleValues[b.Key] = v;
            }
        }
    }

    /// <summary>
    /// Compares whole bindings, not axes: a clip with only an X curve for a position counts as
    /// having that position.
    /// </summary>
    static bool HasKey(AnimationClip clip, string key)
    {
        var bindings = clip.Bindings;
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].Key == key) return true;
        return false;
    }

    static Vector3 Blend(Vector3 a, Vector3 b, float w) => new(B(a.X, b.X, w), B(a.Y, b.Y, w), B(a.Z, b.Z, w));

    /// <summary>
    /// NaN marks an axis without a curve. If only one side has a value it is taken whole, so NaN
    /// never enters the sum; if neither has, NaN goes on to Write.
    /// </summary>
    static float B(float a, float b, float w) => float.IsNaN(b) ? a : float.IsNaN(a) ? b : a + (b - a) * Math.Clamp(w, 0f, 1f);

    void Write(AnimationBinding b, Vector3 v)
    {
        var target = Target(b.Path);
        if (target == null || target.SceneObject.IsDestroyed) return;
        switch (b.Property)
        {
            case AnimatedProperty.LocalPosition:
                target.LocalPosition = Merge(target.LocalPosition, v);
                break;
            case AnimatedProperty.LocalScale:
                target.LocalScale = Merge(target.LocalScale, v);
                break;
            case AnimatedProperty.LocalEuler:
                if (!float.IsNaN(v.X) && !float.IsNaN(v.Y) && !float.IsNaN(v.Z))
                {
                    target.LocalEulerAngles = v;
                    break;
                }
                // An axis left alone keeps the angle last written, not one read back from the rotation: that does not
                // give the same rotation back to the last bit, and a held pose would creep and never come to rest.
                var e = m_eulers.TryGetValue(target, out var written) && written.Made == target.LocalRotation ? written.Euler : target.LocalEulerAngles;
                var euler = Merge(e, v);
                target.LocalEulerAngles = euler;
                // The rotation is read back after the write, because the next comparison is exact.
                // If anything else has turned the object since, it fails and the angles are taken
                // from the transform.
                m_eulers[target] = (target.LocalRotation, euler);
                break;
            case AnimatedProperty.Float:
                if (!float.IsNaN(v.X))
                {
                    // Guarded per value, so one throwing setter does not keep the remaining keys
                    // from being written.
                    try { b.Setter(target.SceneObject, v.X); }
                    catch (Exception ex) { Log.Exception(ex, $"Animated value '{b.Name}' on '{Name}'"); }
                }
                break;
        }
    }

    /// <summary>
    /// Fills axes nobody animates from the current value: (NaN, 5, NaN) over (1, 2, 3) gives (1, 5,
    /// 3).
    /// </summary>
    static Vector3 Merge(Vector3 current, Vector3 v) =>
        new(float.IsNaN(v.X) ? current.X : v.X, float.IsNaN(v.Y) ? current.Y : v.Y, float.IsNaN(v.Z) ? current.Z : v.Z);

    Transform Target(string path)
    {
        if (path.Length == 0) return Transform;
        // A path that found nothing is searched again at each write, so an object added later is
        // picked up. A found one is kept until destroyed, even if it is renamed or moved.
        if (m_targets.TryGetValue(path, out var t) && t != null && !t.SceneObject.IsDestroyed) return t;
        t = Transform.Find(path);
        m_targets[path] = t;
        return t;
    }

    void WarnOnce(int key, string message)
    {
        if (m_warned.Add(key)) Log.Warning(message);
    }
}
