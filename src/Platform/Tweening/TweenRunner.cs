namespace Engine.Tweening;

/// <summary>Runs the loop's tweens once per frame.</summary>
public sealed class TweenRunner
{
    readonly EngineLoop m_loop;

    internal TweenRunner(EngineLoop loop) => m_loop = loop;

    internal void Tick() { }
}
