namespace Engine.Animation;

/// <summary>What a layer is playing: the state, how far into it, and its clip length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, int fullPathHash)
    {
        State = state;
        NormalizedTime = normalizedTime;
        FullPathHash = fullPathHash;
    }

    internal AnimatorState State { get; }

    /// <summary>The state's name hash (<see cref="Animator.StringToHash"/> of its name); 0 for none.</summary>
    public int ShortNameHash => State?.Hash ?? 0;
    /// <summary>Same as <see cref="ShortNameHash"/>.</summary>
    public int Hash => ShortNameHash;
    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }
    public string Name => State?.Name ?? "";
    public int TagHash => State == null ? 0 : Animator.StringToHash(State.Tag);
    /// <summary>Passes played: the integer part counts loops, the fraction is the place in this pass.</summary>
    public float NormalizedTime { get; }
    /// <summary>Clip length in seconds (0 for a state without a clip).</summary>
    public float Length => State?.Length ?? 0f;
    public float Speed => State?.Speed ?? 1f;
    public bool Loop => State?.Loop ?? false;
    public bool IsValid => State != null;

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name) =>
        State != null && (name == State.Name || Animator.StringToHash(name) == FullPathHash);

    public bool IsTag(string tag) => State != null && State.Tag == tag;
}
