namespace Engine.Audio;

/// <summary>The loop's mixer and sources.</summary>
public sealed class AudioSystem
{
    readonly EngineLoop m_loop;

    internal AudioSystem(EngineLoop loop) => m_loop = loop;

    internal void Tick() { }
}
