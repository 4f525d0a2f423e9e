/*
 * Holds a debug flag per system, filled in one of two ways. The parameterless constructor makes a
 * disabled entry for each enum value, while Load parses a JSON text resource and keeps just the
 * entries listed there. Debugger.Init calls Load and counts the result.
 */
using TLCore.Utils;

namespace TLCore.Debugging;

/// <summary>The debug settings asset: one switch per system id and the console switch.</summary>
public sealed class DebuggerSettingsScriptable
{
    public const string RESOURCE_PATH = "DebuggerSettings/DebuggerSettings";
    public const bool DEFAULT_SYSTEM_VALUE = false;

    /// <summary>
    /// Null after Load when the text has no "debuggerSettings" array, which Debugger.Init tests
    /// for; an empty array gives an empty list instead.
    /// </summary>
    List<DebuggerSetting> m_debuggerSettings;
    bool m_debugConsoleEnabled;

    public DebuggerSettingsScriptable()
    {
        m_debugConsoleEnabled = true;
        // Sorted by name with ordinal comparison, so the order follows neither the enum's numbers
        // nor the device's language.
        m_debuggerSettings = Enum.GetValues<SharedSystems.Systems>()
            .Select(s => new DebuggerSetting(s, DEFAULT_SYSTEM_VALUE))
            .OrderBy(s => s.SystemName, StringComparer.Ordinal)
            .ToList();
    }

    public DebuggerSettingsScriptable(List<DebuggerSetting> settings)
    {
        m_debugConsoleEnabled = true;
        m_debuggerSettings = settings;
    }

    public IReadOnlyList<DebuggerSetting> DebuggerSettings => m_debuggerSettings;
    public bool DebugConsoleEnabled => m_debugConsoleEnabled;

    public void SetAllEnabled(bool value)
    {
        foreach (var s in m_debuggerSettings) s.IsEnabled = value;
    }

    /// <summary>
    /// Reads the asset from its shipped text: {"debugConsoleEnabled": bool, "debuggerSettings": [{"system": name, "enabled": bool}]}.
    /// None when the resource is missing or not that shape; unknown system names are skipped.
    /// </summary>
    public static DebuggerSettingsScriptable Load()
    {
        var text = Engine.Resources.LoadText(RESOURCE_PATH);
        if (string.IsNullOrEmpty(text)) return null;
        if (JsonSerializer.JsonDecode(text) is not Dictionary<string, object> table) return null;
        List<DebuggerSetting> list = null;
        if (table.TryGetValue("debuggerSettings", out var raw) && raw is List<object> entries)
        {
            list = new List<DebuggerSetting>();
            foreach (var e in entries)
            {
                if (e is not Dictionary<string, object> entry) continue;
                // Names must match the enum's case. {"system": "CORE", "enabled": true} adds CORE
                // switched on; a missing or non-boolean "enabled" adds the entry switched off.
                if (entry.TryGetValue("system", out var name) && name is string n && Enum.TryParse<SharedSystems.Systems>(n, out var system))
                    list.Add(new DebuggerSetting(system, entry.TryGetValue("enabled", out var en) && en is true));
            }
        }
        var asset = new DebuggerSettingsScriptable(list);
        // When the key is missing or not a boolean, the value true from the constructor stands.
        if (table.TryGetValue("debugConsoleEnabled", out var console) && console is bool b) asset.m_debugConsoleEnabled = b;
        return asset;
    }
}
