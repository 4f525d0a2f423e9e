namespace Engine.Physics;

/// <summary>The physics scene of a loop. (Filled in by the physics layer.)</summary>
public sealed class PhysicsWorld
{
    readonly EngineLoop m_loop;

    internal PhysicsWorld(EngineLoop loop) => m_loop = loop;

    internal void Step(float dt) { }
}
