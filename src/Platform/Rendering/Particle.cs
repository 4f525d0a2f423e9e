using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle; positions are in world space unless the emitter simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color Color;
    /// <summary>The colour it was born with; it blends from this to the emitter's end colour.</summary>
    public Color BirthColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Mathf.Clamp01(Age / Lifetime);
}
