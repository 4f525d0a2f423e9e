using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Storage;

namespace TLCore.Utils;

/// <summary>
/// The SDK's JSON text codec. Objects read as insertion-ordered tables (<see cref="Dictionary{TKey,TValue}"/>
/// of string to object), arrays as lists, numbers as 32-bit ints, 64-bit ints or 32-bit floats.
/// </summary>
public static class JsonSerializer
{
    public const int TOKEN_NONE = 0;
    public const int TOKEN_CURLY_OPEN = 1;
    public const int TOKEN_CURLY_CLOSE = 2;
    public const int TOKEN_SQUARED_OPEN = 3;
    public const int TOKEN_SQUARED_CLOSE = 4;
    public const int TOKEN_COLON = 5;
    public const int TOKEN_COMMA = 6;
    public const int TOKEN_STRING = 7;
    public const int TOKEN_NUMBER = 8;
    public const int TOKEN_TRUE = 9;
    public const int TOKEN_FALSE = 10;
    public const int TOKEN_NULL = 11;

    public const int BUILDER_CAPACITY = 2000;

    /// <summary>Deeper nesting is refused rather than risking the stack.</summary>
    public const int MAX_DEPTH = JsonTableReader.MaxDepth;

    /// <summary>
    /// What this codec has always forgiven: commas are optional and may repeat, text after the first value is
    /// ignored, an unknown escape gives nothing, control characters stand raw in strings, and a number is any run
    /// of digits, signs, points and exponents that reads. No comments.
    /// </summary>
    public static readonly JsonReadOptions ReadOptions = new()
    {
        IgnoreTextAfterValue = true,
        LooseCommas = true,
        DropUnknownEscapes = true,
        RawControlCharacters = true,
        LooseNumbers = true,
    };

    // ----- reading -----

    public static object JsonDecode(string json) => JsonDecode(json, out _);

    public static object JsonDecode(byte[] json) =>
        json == null ? null : JsonDecode(Encoding.ASCII.GetString(json), out _);

    public static object JsonDecode(string json, out bool success)
    {
        success = true;
        if (json == null) return null;
        success = JsonTableReader.TryRead(json, ReadOptions, out var value, out var error);
        if (error.Fault == JsonReadFault.TooDeep) Log.Warning($"JSON refused: nesting deeper than {MAX_DEPTH} levels.");
        else if (error.Fault == JsonReadFault.OutOfRange) Log.Warning($"JSON refused: the number {Shortened(error.Detail)} is beyond the range the writer can hold.");
        return value;
    }

    static string Shortened(string number) => number.Length <= 40 ? number : number[..40] + "...";

    // ----- writing -----

    public static string JsonEncode(object json, bool isPretty = false)
    {
        var builder = new StringBuilder(BUILDER_CAPACITY);
        return SerializeValue(json, builder, isPretty, 0) ? builder.ToString() : null;
    }

    static bool SerializeValue(object value, StringBuilder sb, bool pretty, int depth)
    {
        if (depth > MAX_DEPTH) return false; // a table that holds itself
        switch (value)
        {
            case null: sb.Append("null"); return true;
            case string s: SerializeString(s, sb); return true;
            case bool b: sb.Append(b ? "true" : "false"); return true;
            case IDictionary table: return SerializeObject(table, sb, pretty, depth);
            case Array array when array.GetType().GetElementType()!.IsValueType: return false;
            case IList list: return SerializeArray(list, sb, depth);
        }
        return SerializeNumber(value, sb);
    }

    static bool SerializeObject(IDictionary table, StringBuilder sb, bool pretty, int depth)
    {
        sb.Append('{');
        if (!pretty)
        {
            bool first = true;
            foreach (DictionaryEntry entry in table)
            {
                if (entry.Key is not string key) return false;
                if (!first) sb.Append(", ");
                SerializeString(key, sb);
                sb.Append(':');
                if (!SerializeValue(entry.Value, sb, false, depth + 1)) return false;
                first = false;
            }
            sb.Append('}');
            return true;
        }

        var keys = new List<string>(table.Count);
        foreach (var k in table.Keys)
        {
            if (k is not string key) return false;
            keys.Add(key);
        }
        keys.Sort(StringComparer.Ordinal);
        sb.Append('\n');
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0) sb.Append(",\n");
            sb.Append(' ', 3 * (depth + 1));
            SerializeString(keys[i], sb);
            sb.Append(": ");
            if (!SerializeValue(table[keys[i]], sb, true, depth + 1)) return false;
        }
        sb.Append('\n').Append(' ', 3 * depth).Append('}');
        return true;
    }

    static bool SerializeArray(IList list, StringBuilder sb, int depth)
    {
        sb.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            if (!SerializeValue(list[i], sb, false, depth + 1)) return false;
        }
        sb.Append(']');
        return true;
    }

    static void SerializeString(string s, StringBuilder sb)
    {
        sb.Append('"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= 32 && c <= 126 && c != '"' && c != '\\') { run++; continue; }
            if (run > 0) { sb.Append(s, i - run, run); run = 0; }
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case >= '\uD800' and <= '\uDBFF' when i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]):
                    AppendEscape(c, sb);
                    AppendEscape(s[++i], sb);
                    break;
                case >= '\uD800' and <= '\uDFFF':
                    // A lone surrogate has no text of its own and the reader refuses it: it is written as U+FFFD.
                    AppendEscape('\uFFFD', sb);
                    break;
                default:
                    AppendEscape(c, sb);
                    break;
            }
        }
        if (run > 0) sb.Append(s, s.Length - run, run);
        sb.Append('"');
    }

    static void AppendEscape(char c, StringBuilder sb) => sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));

    static bool SerializeNumber(object value, StringBuilder sb)
    {
        // Integers are written digit for digit so that 64-bit values come back exactly.
        switch (value)
        {
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); return true;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); return true;
            case short sh: sb.Append(sh.ToString(CultureInfo.InvariantCulture)); return true;
            case byte by: sb.Append(by.ToString(CultureInfo.InvariantCulture)); return true;
            case sbyte sby: sb.Append(sby.ToString(CultureInfo.InvariantCulture)); return true;
            case ushort us: sb.Append(us.ToString(CultureInfo.InvariantCulture)); return true;
            case uint ui: sb.Append(ui.ToString(CultureInfo.InvariantCulture)); return true;
            case ulong ul: sb.Append(ul.ToString(CultureInfo.InvariantCulture)); return true;
            case float f: return AppendFloating(f, sb);
            case double d: return AppendFloating(d, sb);
            case decimal m: return AppendFloating((double)m, sb);
        }
        return false;
    }

    static bool AppendFloating(double d, StringBuilder sb)
    {
        // NaN and infinities have no JSON form; the reader could not take them back.
        if (double.IsNaN(d) || double.IsInfinity(d)) return false;
        var text = d.ToString("G15", CultureInfo.InvariantCulture);
        // Next to the double range's edge 15 digits round past it; the exact digits read back.
        if (Math.Abs(d) > 1e308 && double.IsInfinity(double.Parse(text, CultureInfo.InvariantCulture)))
            text = d.ToString("R", CultureInfo.InvariantCulture);
        sb.Append(text);
        return true;
    }
}
