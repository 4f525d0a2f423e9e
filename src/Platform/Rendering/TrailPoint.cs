using System.Numerics;

namespace Engine.Rendering;

/// <summary>A point a trail left behind, with the scaled time it was left.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
