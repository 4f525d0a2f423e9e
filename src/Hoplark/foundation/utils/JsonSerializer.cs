using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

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
    public const int MAX_DEPTH = 64;

    // ----- reading -----

    public static object JsonDecode(string json) => JsonDecode(json, out _);

    public static object JsonDecode(byte[] json) =>
        json == null ? null : JsonDecode(Encoding.ASCII.GetString(json), out _);

    public static object JsonDecode(string json, out bool success)
    {
        success = true;
        if (json == null) return null;
        var reader = new Reader(json);
        object value = reader.ParseValue(out success);
        if (!success)
        {
            if (reader.DepthExceeded) Log.Warning($"JSON refused: nesting deeper than {MAX_DEPTH} levels.");
            else if (reader.OutOfRange != null) Log.Warning($"JSON refused: the number {reader.OutOfRange} is beyond the range the writer can hold.");
            return null;
        }
        return value;
    }

    struct Reader(string text)
    {
        readonly string m_text = text;
        int m_pos;
        int m_depth;
        public bool DepthExceeded;
        public string OutOfRange;

        void SkipWhitespace()
        {
            var s = m_text;
            while (m_pos < s.Length)
            {
                char c = s[m_pos];
                if (c != ' ' && c != '\t' && c != '\n' && c != '\r') return;
                m_pos++;
            }
        }

        int LookAhead()
        {
            SkipWhitespace();
            if (m_pos >= m_text.Length) return TOKEN_NONE;
            char c = m_text[m_pos];
            switch (c)
            {
                case '{': return TOKEN_CURLY_OPEN;
                case '}': return TOKEN_CURLY_CLOSE;
                case '[': return TOKEN_SQUARED_OPEN;
                case ']': return TOKEN_SQUARED_CLOSE;
                case ',': return TOKEN_COMMA;
                case '"': return TOKEN_STRING;
                case ':': return TOKEN_COLON;
                case '-':
                    return TOKEN_NUMBER;
            }
            if (c >= '0' && c <= '9') return TOKEN_NUMBER;
            var rest = m_text.AsSpan(m_pos);
            if (rest.StartsWith("false")) return TOKEN_FALSE;
            if (rest.StartsWith("true")) return TOKEN_TRUE;
            if (rest.StartsWith("null")) return TOKEN_NULL;
            return TOKEN_NONE;
        }

        public object ParseValue(out bool success)
        {
            success = true;
            switch (LookAhead())
            {
                case TOKEN_STRING: return ParseString(out success);
                case TOKEN_NUMBER: return ParseNumber(out success);
                case TOKEN_CURLY_OPEN: return ParseObject(out success);
                case TOKEN_SQUARED_OPEN: return ParseArray(out success);
                case TOKEN_TRUE: m_pos += 4; return true;
                case TOKEN_FALSE: m_pos += 5; return false;
                case TOKEN_NULL: m_pos += 4; return null;
            }
            success = false;
            return null;
        }

        bool Enter()
        {
            if (++m_depth <= MAX_DEPTH) return true;
            DepthExceeded = true;
            return false;
        }

        Dictionary<string, object> ParseObject(out bool success)
        {
            m_pos++; // {
            if (!Enter()) { success = false; return null; }
            var table = new Dictionary<string, object>();
            while (true)
            {
                switch (LookAhead())
                {
                    case TOKEN_NONE:
                        success = false;
                        return null;
                    case TOKEN_COMMA:
                        m_pos++;
                        continue;
                    case TOKEN_CURLY_CLOSE:
                        m_pos++;
                        m_depth--;
                        success = true;
                        return table;
                    case TOKEN_STRING:
                        break;
                    default:
                        success = false;
                        return null;
                }
                string key = ParseString(out success);
                if (!success) return null;
                if (LookAhead() != TOKEN_COLON) { success = false; return null; }
                m_pos++;
                object value = ParseValue(out success);
                if (!success) return null;
                table[key] = value;
            }
        }

        List<object> ParseArray(out bool success)
        {
            m_pos++; // [
            if (!Enter()) { success = false; return null; }
            var list = new List<object>();
            while (true)
            {
                switch (LookAhead())
                {
                    case TOKEN_NONE:
                        success = false;
                        return null;
                    case TOKEN_COMMA:
                        m_pos++;
                        continue;
                    case TOKEN_SQUARED_CLOSE:
                        m_pos++;
                        m_depth--;
                        success = true;
                        return list;
                }
                object value = ParseValue(out success);
                if (!success) return null;
                list.Add(value);
            }
        }

        string ParseString(out bool success)
        {
            var s = m_text;
            int start = ++m_pos; // opening quote
            // Fast path: no escapes, one substring.
            int i = start;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '"')
                {
                    m_pos = i + 1;
                    success = true;
                    return s.Substring(start, i - start);
                }
                if (c == '\\') break;
                i++;
            }
            if (i >= s.Length) { success = false; return null; }

            var sb = new StringBuilder(Math.Max(16, (i - start) * 2));
            sb.Append(s, start, i - start);
            m_pos = i;
            while (m_pos < s.Length)
            {
                char c = s[m_pos++];
                if (c == '"') { success = true; return sb.ToString(); }
                if (c != '\\') { sb.Append(c); continue; }
                if (m_pos >= s.Length) break;
                char e = s[m_pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (!ReadHex4(out char code)) { success = false; return null; }
                        if (char.IsHighSurrogate(code))
                        {
                            if (m_pos + 1 >= s.Length || s[m_pos] != '\\' || s[m_pos + 1] != 'u') { success = false; return null; }
                            m_pos += 2;
                            if (!ReadHex4(out char low) || !char.IsLowSurrogate(low)) { success = false; return null; }
                            sb.Append(code).Append(low);
                        }
                        else if (char.IsLowSurrogate(code)) { success = false; return null; }
                        else sb.Append(code);
                        break;
                    default:
                        break; // an unknown escape gives nothing
                }
            }
            success = false;
            return null;
        }

        bool ReadHex4(out char code)
        {
            code = '\0';
            if (m_text.Length - m_pos < 4) return false;
            if (!ushort.TryParse(m_text.AsSpan(m_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
                return false;
            m_pos += 4;
            code = (char)v;
            return true;
        }

        object ParseNumber(out bool success)
        {
            var s = m_text;
            int start = m_pos;
            bool dot = false, exponent = false;
            while (m_pos < s.Length)
            {
                char c = s[m_pos];
                if (c >= '0' && c <= '9' || c == '+' || c == '-') { m_pos++; continue; }
                if (c == '.') { dot = true; m_pos++; continue; }
                if (c == 'e' || c == 'E') { exponent = true; m_pos++; continue; }
                break;
            }
            var span = s.AsSpan(start, m_pos - start);
            success = true;
            // The writer puts large and tiny values in exponent form without a point: read those as floats too.
            if (dot || exponent)
            {
                if (!float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                {
                    success = false;
                    return null;
                }
                if (!float.IsInfinity(f)) return f;
                if (double.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && !double.IsInfinity(d))
                    return d;
                // Beyond the double range the value would read as infinity, which no writer can put back.
                return Refuse(span, out success);
            }
            int length = span.Length;
            if (length <= 9)
            {
                if (int.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int small)) return small;
                success = false;
                return null;
            }
            if (long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long big))
            {
                if (length <= 11 && big >= -2147483647 && big <= 2147483647) return (int)big;
                return big;
            }
            // Beyond 64 bits (an unsigned value the writer wrote exactly): keep it as a double rather than fail.
            if (!double.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out double huge))
            {
                success = false;
                return null;
            }
            return double.IsInfinity(huge) ? Refuse(span, out success) : huge;
        }

        object Refuse(ReadOnlySpan<char> number, out bool success)
        {
            OutOfRange ??= number.Length <= 40 ? number.ToString() : number[..40].ToString() + "...";
            success = false;
            return null;
        }
    }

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
