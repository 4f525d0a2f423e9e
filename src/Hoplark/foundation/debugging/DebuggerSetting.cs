/*
 * Pairs a system id with its on or off flag; Clone makes a separate object, so switching the copy
 * leaves the first one unchanged.
 */
namespace TLCore.Debugging;

/// <summary>One system's debug switch.</summary>
public sealed class DebuggerSetting
{
    public SharedSystems.Systems m_debugSystem;
    public bool m_isEnabled;

    public DebuggerSetting(SharedSystems.Systems debugSystem, bool isEnabled)
    {
        m_debugSystem = debugSystem;
        m_isEnabled = isEnabled;
    }

    public SharedSystems.Systems DebugSystem => m_debugSystem;
    public bool IsEnabled { get => m_isEnabled; set => m_isEnabled = value; }
    public string SystemName => m_debugSystem.ToString();

    public DebuggerSetting Clone() => new(m_debugSystem, m_isEnabled);
}
