using System.Collections;
using Engine.Storage;
using TLCore.Utils;

namespace TLXPromo.LowLatency;

/// <summary>
/// Turns the counter records into tables for the bodies. Records are nested as tables and lists, not as
/// JSON texts inside texts, so the body is encoded once and no value can break out of its quotes.
/// </summary>
public static class LowLatencyJson
{
    /// <summary>The record's fields as a table (through the plain-record serialiser); an empty table when it cannot be written.</summary>
    public static Dictionary<string, object> ToTable(object record) =>
        JsonSerializer.JsonDecode(PlainJson.ToJson(record)) as Dictionary<string, object> ?? new Dictionary<string, object>();

    /// <summary>A map from text to records as a table from the same keys to each record's table.</summary>
    public static Dictionary<string, object> ConvertDictionaryToHashtable<T>(Dictionary<string, T> map)
    {
        var table = new Dictionary<string, object>();
        if (map == null) return table;
        foreach (var (key, value) in map)
            if (key != null) table[key] = ToTable(value);
        return table;
    }

    /// <summary>Removes every backslash from every text of the value (keys and nested values too): the service takes no backslash.</summary>
    public static object RemoveBackslashes(object value)
    {
        switch (value)
        {
            case string s: return s.Replace("\\", "");
            case Dictionary<string, object> table:
            {
                var copy = new Dictionary<string, object>(table.Count);
                foreach (var (k, v) in table) copy[k.Replace("\\", "")] = RemoveBackslashes(v);
                return copy;
            }
            case IList list:
            {
                var copy = new List<object>(list.Count);
                foreach (var v in list) copy.Add(RemoveBackslashes(v));
                return copy;
            }
            default: return value;
        }
    }

    /// <summary>The most levels <see cref="FormatJsonSubstring"/> unwraps; a stretch deeper than this stays as it is.</summary>
    public const int MaxFormatDepth = JsonSerializer.MAX_DEPTH;

    /// <summary>
    /// Normalises a text that holds JSON texts quoted inside JSON: the longest stretch from the first "{" to
    /// the last "}" is unquoted and re-encoded. Kept for texts built the older way; the bodies no longer need it.
    /// Each level costs one pass over the text and at most <see cref="MaxFormatDepth"/> levels are unwrapped,
    /// so the time grows with the length, not its square, and the stack stays shallow.
    /// </summary>
    public static string FormatJsonSubstring(string text) => Format(text, 0);

    static string Format(string text, int depth)
    {
        if (string.IsNullOrEmpty(text)) return text;
        // The longest stretch from the first "{" to the last "}" after it, as "({.*})" finds it.
        int first = text.IndexOf('{');
        int last = text.LastIndexOf('}');
        if (first < 0 || last < first) return text;
        if (depth >= MaxFormatDepth) return text;
        try
        {
            var stretch = text[first..(last + 1)].Replace("\"{", "{").Replace("}\"", "}").Replace("\\", "");
            var again = JsonSerializer.JsonEncode(JsonSerializer.JsonDecode(stretch));
            string replacement;
            if (again != null && again != "null") replacement = again;
            else if (stretch.Length >= 2) replacement = "{" + Format(stretch[1..^1], depth + 1) + "}";
            else return text;
            return text[..first] + replacement + text[(last + 1)..];
        }
        catch (Exception)
        {
            return text;
        }
    }
}
