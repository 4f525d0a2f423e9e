namespace Engine.Rendering;

/// <summary>A count of particles emitted at once, at a time inside the emitter's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
