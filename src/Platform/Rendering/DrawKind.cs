namespace Engine.Rendering;

/// <summary>What a draw-list entry draws.</summary>
public enum DrawKind { Mesh, Particles, Trail, Line }
