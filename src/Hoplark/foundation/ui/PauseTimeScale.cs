using Engine;

namespace TLCore.UI;

/// <summary>Holds the global time scale at 0 while any instance lives; the last one sets it back to 1.</summary>
public sealed class PauseTimeScale : Component
{
    static int m_pauseCount;

    public static int PauseCount => m_pauseCount;

    protected override void OnWake()
    {
        m_pauseCount++;
        Time.Scale = 0f;
    }

    protected override void OnDestroyed()
    {
        m_pauseCount--;
        if (m_pauseCount <= 0) Time.Scale = 1f;
    }

    internal static void Reset() => m_pauseCount = 0;
}
