/*
 * Gives callers a set of log methods with empty bodies, next to helpers that do return results.
 * Init loads the settings asset and records how many entries it holds. ServerObjectAsString builds
 * its text through AppendTable and AppendValue, which call each other to follow nested tables and
 * lists. The static state is small: the ignored stack traces and the settings count, which Reset
 * puts back to empty and zero.
 */
using System.Collections;
using System.Text;
using Engine;

namespace TLCore.Debugging;

/// <summary>
/// The SDK's debug log front, one switch per system id. In this build the log operations accept their
/// arguments and write nothing; start-up still reads the settings asset.
/// </summary>
public static class Debugger
{
    public enum Severity { MESSAGE = 1, WARNING = 16, ERROR = 256 }

    public enum Colour { WHITE = 0, RED = 1, BLUE = 2, GREEN = 3, YELLOW = 4, BLACK = 5 }

    /// <summary>
    /// Inside Debugger this name hides the System namespace, which is why AppendValue has to write
    /// global::System.
    /// </summary>
    public sealed class System
    {
        public string name = "DEFAULT";
        public bool enableLogging;
    }

    static HashSet<string> s_ignoreDebug = new();
#pragma warning disable CS0649 // never opened in this build
    static StreamWriter s_logStream;
#pragma warning restore CS0649

    internal static IReadOnlyCollection<string> IgnoredStackTraces => s_ignoreDebug;
    internal static int SettingsRead { get; private set; }

    /// <summary>
    /// The argument is not read. A missing asset, or one without a settings list, returns early and
    /// leaves SettingsRead as it was.
    /// </summary>
    public static void Init(Type gameSystems)
    {
        var asset = DebuggerSettingsScriptable.Load();
        if (asset?.DebuggerSettings == null) return;
        // Null entries are left out: a list of five with one null gives 4.
        int n = 0;
        foreach (var setting in asset.DebuggerSettings)
            if (setting != null) n++;
        SettingsRead = n;
    }

    /// <summary>
    /// The bodies are empty, but callers still evaluate the arguments, so building a costly message
    /// is paid for at the call.
    /// </summary>
    public static void Log(string message, SharedSystems.Systems system = SharedSystems.Systems.CORE, Colour colour = Colour.WHITE, SceneObject context = null) { }
    public static void Warning(string message, SharedSystems.Systems system = SharedSystems.Systems.CORE, SceneObject context = null) { }
    public static void Error(string message, SharedSystems.Systems system = SharedSystems.Systems.CORE, SceneObject context = null) { }
    /// <summary>
    /// The condition is not looked at: a false one neither logs nor throws, so code after the call
    /// cannot rely on it.
    /// </summary>
    public static void Assert(bool condition, string message, SharedSystems.Systems system = SharedSystems.Systems.CORE) { }
    public static void LogInternal(string message, Severity severity, SharedSystems.Systems system, Colour colour = Colour.WHITE, SceneObject context = null) { }
    public static void ErrorInternal(string message, SharedSystems.Systems system, SceneObject context = null) { }
    public static void LogHashtableAsJson(IDictionary table, SharedSystems.Systems system = SharedSystems.Systems.CORE) { }
    public static void PrintHashTableAsServerObject(IDictionary table, SharedSystems.Systems system = SharedSystems.Systems.CORE) { }
    public static void PrintDictionaryAsServerObject(IDictionary table, SharedSystems.Systems system = SharedSystems.Systems.CORE) { }
    public static void PrintHashTableKeys(IDictionary table, SharedSystems.Systems system = SharedSystems.Systems.CORE) { }
    public static void SetLoggingEnabled(SharedSystems.Systems system, bool enabled) { }
    public static void SetLoggingLevel(Severity severity) { }
    public static void EnableAllSystems(bool enabled) { }
    public static void EnableDebugPopups(bool enabled) { }
    public static void CloseFileStream() => s_logStream?.Dispose();

    public static void IgnoreStackTrace(string stackTrace) => s_ignoreDebug.Add(stackTrace);

    public static string GetColour(Colour colour) => colour switch
    {
        Colour.WHITE => "C0C0C0FF",
        Colour.RED => "FF0000FF",
        Colour.BLUE => "00FFFFFF",
        Colour.GREEN => "00FF00FF",
        Colour.YELLOW => "FFFF00FF",
        Colour.BLACK => "000000FF",
        _ => "C0C0C0FF",
    };

    /// <summary>
    /// Levels below 1 are caught first because the string constructor throws on a negative count.
    /// </summary>
    public static string GetTabs(int level) => level < 1 ? "" : new string('\t', level);

    /// <summary>A readable, indented dump of a table for logs.</summary>
    public static string ServerObjectAsString(IDictionary hashtable, int level)
    {
        // The result starts with a line break: {"a": 1} at level 0 gives a break, "{", a break, a
        // tab, "a": 1, a break and "}".
        var sb = new StringBuilder();
        AppendTable(sb, hashtable, level);
        return sb.ToString();
    }

    /// <summary>
    /// A null table prints as an empty pair of braces. Tables must not contain themselves, as the
    /// recursion ends only when the nesting does.
    /// </summary>
    static void AppendTable(StringBuilder sb, IDictionary table, int level)
    {
        sb.Append('\n').Append(GetTabs(level)).Append('{');
        if (table != null)
        {
            foreach (DictionaryEntry e in table)
            {
                sb.Append('\n').Append(GetTabs(level + 1)).Append('"').Append(e.Key).Append("\": ");
                // The value gets the level of its key, so a nested table's braces line up under
                // that key.
                AppendValue(sb, e.Value, level + 1);
            }
        }
        sb.Append('\n').Append(GetTabs(level)).Append('}');
    }

    static void AppendValue(StringBuilder sb, object value, int level)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: sb.Append('"').Append(s).Append('"'); break;
            case IDictionary t: AppendTable(sb, t, level); break;
            // Lists stay on one line, as in [1, 2], and arrays come this way too. The level is
            // passed on unchanged, so a table inside a list is indented like the key that holds
            // the list.
            case IList list:
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    AppendValue(sb, list[i], level);
                }
                sb.Append(']');
                break;
            // The invariant culture keeps the text the same on each device: 1.5 prints as "1.5"
            // even where the decimal sign is a comma.
            default: sb.Append(Convert.ToString(value, global::System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    internal static void Reset()
    {
        // A new set replaces the old one, so a collection taken earlier from IgnoredStackTraces
        // keeps its contents.
        s_ignoreDebug = new HashSet<string>();
        SettingsRead = 0;
    }
}
