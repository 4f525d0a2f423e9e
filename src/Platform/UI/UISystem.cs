namespace Engine.UI;

/// <summary>Canvases of a loop and pointer delivery to their elements.</summary>
public sealed class UISystem
{
    readonly EngineLoop m_loop;

    internal UISystem(EngineLoop loop) => m_loop = loop;

    internal void ProcessPointer() { }
}
