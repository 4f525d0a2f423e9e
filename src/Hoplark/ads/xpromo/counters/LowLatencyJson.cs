using System.Collections;
using System.Text.RegularExpressions;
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

    static readonly Regex s_outerObject = new("({.*})", RegexOptions.Singleline, TimeSpan.FromSeconds(1));

    /// <summary>
    /// Normalises a text that holds JSON texts quoted inside JSON: the longest stretch from the first "{" to
    /// the last "}" is unquoted and re-encoded. Kept for texts built the older way; the bodies no longer need it.
    /// </summary>
    public static string FormatJsonSubstring(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        Match match;
        try { match = s_outerObject.Match(text); }
        catch (RegexMatchTimeoutException) { return text; }
        if (!match.Success) return text;
        try
        {
            var stretch = match.Value.Replace("\"{", "{").Replace("}\"", "}").Replace("\\", "");
            var again = JsonSerializer.JsonEncode(JsonSerializer.JsonDecode(stretch));
            string replacement;
            if (again != null && again != "null") replacement = again;
            else if (stretch.Length >= 2) replacement = "{" + FormatJsonSubstring(stretch[1..^1]) + "}";
            else return text;
            return text[..match.Index] + replacement + text[(match.Index + match.Length)..];
        }
        catch (Exception)
        {
            return text;
        }
    }
}
