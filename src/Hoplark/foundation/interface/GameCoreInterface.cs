using Engine;

namespace TLGameCore.Interface;

/// <summary>The loading gate's editor settings: the loading-screen template.</summary>
public sealed class GameCoreInterface : Component
{
    public Template m_loadingScreen;

    public Template GetLoadingScreen() => m_loadingScreen;
}
