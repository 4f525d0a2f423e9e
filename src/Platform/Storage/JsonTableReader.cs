using System.Buffers;
using System.Globalization;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// What the JSON table reader forgives beyond the JSON grammar. All off is the grammar itself; each reader
/// of tables keeps its own set, so that what it accepts stays what it has always accepted.
/// </summary>
public sealed record JsonReadOptions
{
    /// <summary>Text after the first complete value is ignored instead of refused.</summary>
    public bool IgnoreTextAfterValue { get; init; }

    /// <summary>Commas may be left out between items, and repeated, leading or trailing ones are skipped.</summary>
    public bool LooseCommas { get; init; }

    /// <summary>An escape of an unknown character gives nothing instead of refusing the text.</summary>
    public bool DropUnknownEscapes { get; init; }

    /// <summary>Characters below 32 are taken raw inside strings.</summary>
    public bool RawControlCharacters { get; init; }

    /// <summary>
    /// A number is any run of digits, signs, points and exponent letters that .NET's parsers read, so leading
    /// zeros, "1." and "-.5" are numbers too.
    /// </summary>
    public bool LooseNumbers { get; init; }

    /// <summary>
    /// Comments ("/* */" and "//" to the end of the line) are skipped where whitespace may stand, except between
    /// a key and its colon, as in System.Text.Json's reader; a line comment may not hold U+2028 or U+2029.
    /// </summary>
    public bool SkipComments { get; init; }

    /// <summary>A lone surrogate character in a string reads as U+FFFD, as it does through UTF-8.</summary>
    public bool ReplaceLoneSurrogates { get; init; }
}

/// <summary>Why a JSON text was refused.</summary>
public enum JsonReadFault
{
    None,
    /// <summary>No value at all: empty text, or only whitespace and comments.</summary>
    Empty,
    Malformed,
    TextAfterValue,
    TooDeep,
    /// <summary>A number beyond a double's range.</summary>
    OutOfRange,
    /// <summary>A string escape that gives no text (a lone surrogate).</summary>
    InvalidText,
}

/// <summary>A refusal: its kind, the character position, and a detail (the reason, or the number's text).</summary>
public readonly record struct JsonReadError(JsonReadFault Fault, int Position, string Detail)
{
    public string Message => Fault switch
    {
        JsonReadFault.None => "",
        JsonReadFault.Empty => "JSON text is empty.",
        JsonReadFault.TextAfterValue => $"JSON text continues after its value (character {Position}).",
        JsonReadFault.TooDeep => $"JSON nests deeper than {JsonTableReader.MaxDepth} levels; refused.",
        JsonReadFault.OutOfRange => $"JSON number '{Detail}' is outside the range of a double.",
        JsonReadFault.InvalidText => $"JSON text holds a string that is not valid text: {Detail} (character {Position}).",
        _ => $"JSON text is malformed: {Detail} (character {Position}).",
    };
}

/// <summary>
/// The one reader of JSON text into decoded tables: an object reads as a <c>Dictionary&lt;string, object&gt;</c>
/// in the text's key order (a repeated key keeps its last value in the first one's place), an array as a
/// <c>List&lt;object&gt;</c>, and a number as exactly one of these kinds: with a "." or an exponent a
/// <c>float</c>; without, an <c>int</c> at up to 9 characters, an <c>int</c> or a <c>long</c> by magnitude at 10
/// or 11, a <c>long</c> when longer. A number beyond a float's range (or an integer beyond 64 bits) that a
/// double still holds is a <c>double</c>; one beyond a double's is refused. Nesting deeper than
/// <see cref="MaxDepth"/> is refused before it can reach the stack's end. What it forgives beyond the grammar
/// is the caller's <see cref="JsonReadOptions"/>. Never throws on any text.
/// </summary>
public static class JsonTableReader
{
    /// <summary>The deepest nesting of objects and arrays that is read.</summary>
    public const int MaxDepth = 64;

    // The characters that end a string's plain run: the quote and the backslash, and the characters the
    // options leave to the slow path (control characters when refused, surrogates when replaced).
    static readonly SearchValues<char>[] s_stringStops = [Stops(false, false), Stops(true, false), Stops(false, true), Stops(true, true)];

    static SearchValues<char> Stops(bool controls, bool surrogates)
    {
        var stops = new StringBuilder("\"\\");
        if (controls)
            for (char c = '\0'; c < ' '; c++) stops.Append(c);
        if (surrogates)
            for (char c = '\uD800'; c <= '\uDFFF'; c++) stops.Append(c);
        return SearchValues.Create(stops.ToString());
    }

    static readonly SearchValues<char> s_hexDigits = SearchValues.Create("0123456789abcdefABCDEF");

    static SearchValues<char> StringStops(JsonReadOptions options) =>
        s_stringStops[(options.RawControlCharacters ? 0 : 1) + (options.ReplaceLoneSurrogates ? 2 : 0)];

    public static bool TryRead(string text, JsonReadOptions options, out object value, out JsonReadError error)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new Reader(text, options);
        value = reader.ReadDocument();
        error = reader.Error;
        if (error.Fault == JsonReadFault.None) return true;
        value = null;
        return false;
    }

    struct Reader(string text, JsonReadOptions options)
    {
        readonly string m_text = text;
        readonly JsonReadOptions m_options = options;
        readonly SearchValues<char> m_stringStops = StringStops(options);
        int m_pos;
        int m_depth;
        public JsonReadError Error;

        readonly bool Failed => Error.Fault != JsonReadFault.None;

        object Fail(JsonReadFault fault, string detail, int position)
        {
            Error = new JsonReadError(fault, position, detail);
            return null;
        }

        object Fail(string reason) => Fail(JsonReadFault.Malformed, reason, m_pos);

        public object ReadDocument()
        {
            if (!SkipTrivia()) return null;
            if (m_pos >= m_text.Length) return Fail(JsonReadFault.Empty, "", m_pos);
            var value = ReadValue();
            if (Failed || m_options.IgnoreTextAfterValue) return value;
            if (!SkipTrivia()) return null;
            return m_pos < m_text.Length ? Fail(JsonReadFault.TextAfterValue, "", m_pos) : value;
        }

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

        /// <summary>Whitespace, and comments where they are read; false on a broken comment.</summary>
        bool SkipTrivia()
        {
            SkipWhitespace();
            if (!m_options.SkipComments) return true;
            while (m_pos < m_text.Length && m_text[m_pos] == '/')
            {
                if (!SkipComment()) return false;
                SkipWhitespace();
            }
            return true;
        }

        bool SkipComment()
        {
            var s = m_text;
            int start = m_pos;
            char kind = start + 1 < s.Length ? s[start + 1] : '\0';
            if (kind == '*')
            {
                int end = s.IndexOf("*/", start + 2, StringComparison.Ordinal);
                if (end < 0) { Fail(JsonReadFault.Malformed, "a comment is not closed", start); return false; }
                m_pos = end + 2;
                return true;
            }
            if (kind != '/') { Fail("'/' starts no comment"); return false; }
            int lineEnd = s.AsSpan(start + 2).IndexOfAny("\n\r\u2028\u2029");
            if (lineEnd < 0) { m_pos = s.Length; return true; }
            m_pos = start + 2 + lineEnd;
            if (s[m_pos] is '\u2028' or '\u2029') { Fail("a line comment holds a line or paragraph separator"); return false; }
            return true;
        }

        object ReadValue()
        {
            if (!SkipTrivia()) return null;
            var s = m_text;
            if (m_pos >= s.Length) return Fail("the text ends where a value should start");
            char c = s[m_pos];
            switch (c)
            {
                case '"': return ReadString();
                case '{': return ReadObject();
                case '[': return ReadArray();
                case '-':
                case >= '0' and <= '9':
                    return ReadNumber();
            }
            var rest = s.AsSpan(m_pos);
            if (rest.StartsWith("true")) { m_pos += 4; return true; }
            if (rest.StartsWith("false")) { m_pos += 5; return false; }
            if (rest.StartsWith("null")) { m_pos += 4; return null; }
            return Fail($"'{c}' starts no value");
        }

        bool Enter()
        {
            m_pos++;
            if (++m_depth <= MaxDepth) return true;
            Fail(JsonReadFault.TooDeep, "", m_pos - 1);
            return false;
        }

        /// <summary>
        /// At the start of a container or after an item: true when it ends here (its closing character is taken),
        /// false to read the next item; the error is set when neither can follow.
        /// </summary>
        bool Closes(char close, bool atStart)
        {
            if (!SkipTrivia()) return false;
            var s = m_text;
            if (m_options.LooseCommas)
                while (m_pos < s.Length && s[m_pos] == ',') { m_pos++; SkipWhitespace(); }
            if (m_pos < s.Length && s[m_pos] == close) { m_pos++; m_depth--; return true; }
            if (atStart || m_options.LooseCommas) return false;
            if (m_pos >= s.Length || s[m_pos] != ',') { Fail($"expected ',' or '{close}'"); return false; }
            m_pos++;
            return false;
        }

        object ReadObject()
        {
            if (!Enter()) return null;
            var table = new Dictionary<string, object>();
            if (Closes('}', atStart: true)) return table;
            while (!Failed)
            {
                if (!SkipTrivia()) return null;
                if (m_pos >= m_text.Length) return Fail("an object is not closed");
                if (m_text[m_pos] != '"') return Fail("expected a key in quotes");
                var key = ReadString();
                if (key == null) return null;
                // System.Text.Json takes no comment between a key and its colon.
                SkipWhitespace();
                if (m_pos >= m_text.Length || m_text[m_pos] != ':') return Fail("expected ':' after a key");
                m_pos++;
                var value = ReadValue();
                if (Failed) return null;
                table[key] = value;
                if (Closes('}', atStart: false)) return table;
            }
            return null;
        }

        object ReadArray()
        {
            if (!Enter()) return null;
            var list = new List<object>();
            if (Closes(']', atStart: true)) return list;
            while (!Failed)
            {
                var value = ReadValue();
                if (Failed) return null;
                list.Add(value);
                if (Closes(']', atStart: false)) return list;
            }
            return null;
        }

        string ReadString()
        {
            var s = m_text;
            int open = m_pos;
            int start = open + 1;
            int stop = s.AsSpan(start).IndexOfAny(m_stringStops);
            if (stop < 0) { Fail(JsonReadFault.Malformed, "a string is not closed", open); return null; }
            int i = start + stop;
            // Most strings are a plain run: one substring.
            if (s[i] == '"')
            {
                m_pos = i + 1;
                return s.Substring(start, i - start);
            }

            var sb = new StringBuilder(Math.Max(16, (i - start) * 2));
            sb.Append(s, start, i - start);
            m_pos = i;
            while (m_pos < s.Length)
            {
                char c = s[m_pos++];
                if (c == '"') return sb.ToString();
                if (c == '\\')
                {
                    if (!ReadEscape(sb)) return null;
                    continue;
                }
                if (c < ' ' && !m_options.RawControlCharacters)
                {
                    Fail(JsonReadFault.Malformed, "a string holds a raw control character", m_pos - 1);
                    return null;
                }
                if (char.IsSurrogate(c) && m_options.ReplaceLoneSurrogates)
                {
                    if (char.IsHighSurrogate(c) && m_pos < s.Length && char.IsLowSurrogate(s[m_pos])) sb.Append(c).Append(s[m_pos++]);
                    else sb.Append('\uFFFD');
                    continue;
                }
                sb.Append(c);
            }
            Fail(JsonReadFault.Malformed, "a string is not closed", open);
            return null;
        }

        bool ReadEscape(StringBuilder sb)
        {
            var s = m_text;
            if (m_pos >= s.Length) { Fail(JsonReadFault.Malformed, "a string is not closed", m_pos); return false; }
            char e = s[m_pos++];
            switch (e)
            {
                case '"': sb.Append('"'); return true;
                case '\\': sb.Append('\\'); return true;
                case '/': sb.Append('/'); return true;
                case 'b': sb.Append('\b'); return true;
                case 'f': sb.Append('\f'); return true;
                case 'n': sb.Append('\n'); return true;
                case 'r': sb.Append('\r'); return true;
                case 't': sb.Append('\t'); return true;
                case 'u':
                    int at = m_pos - 2;
                    if (!ReadHex4(out char code)) { Fail(JsonReadFault.Malformed, "a \\u escape needs four hexadecimal digits", at); return false; }
                    if (char.IsHighSurrogate(code))
                    {
                        if (m_pos + 1 >= s.Length || s[m_pos] != '\\' || s[m_pos + 1] != 'u') return LoneSurrogate(code, at);
                        m_pos += 2;
                        if (!ReadHex4(out char low)) { Fail(JsonReadFault.Malformed, "a \\u escape needs four hexadecimal digits", m_pos - 2); return false; }
                        if (!char.IsLowSurrogate(low)) return LoneSurrogate(code, at);
                        sb.Append(code).Append(low);
                        return true;
                    }
                    if (char.IsLowSurrogate(code)) return LoneSurrogate(code, at);
                    sb.Append(code);
                    return true;
            }
            if (m_options.DropUnknownEscapes) return true;
            Fail(JsonReadFault.Malformed, $"'\\{e}' is no escape", m_pos - 2);
            return false;
        }

        bool LoneSurrogate(char code, int at)
        {
            Fail(JsonReadFault.InvalidText, $"a lone surrogate \\u{(int)code:X4}", at);
            return false;
        }

        bool ReadHex4(out char code)
        {
            code = '\0';
            if (m_text.Length - m_pos < 4) return false;
            var digits = m_text.AsSpan(m_pos, 4);
            // Exactly four digits: .NET's hexadecimal parse would also take trailing NUL characters.
            if (digits.ContainsAnyExcept(s_hexDigits)) return false;
            m_pos += 4;
            code = (char)ushort.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            return true;
        }

        object ReadNumber()
        {
            var s = m_text;
            int start = m_pos;
            bool point = false;
            while (m_pos < s.Length)
            {
                char c = s[m_pos];
                if (c >= '0' && c <= '9' || c == '+' || c == '-') { m_pos++; continue; }
                if (c == '.' || c == 'e' || c == 'E') { point = true; m_pos++; continue; }
                break;
            }
            var span = s.AsSpan(start, m_pos - start);
            if (!m_options.LooseNumbers && !IsJsonNumber(span))
                return Fail(JsonReadFault.Malformed, $"'{span}' is not a JSON number", start);
            var value = DecodeNumber(span, point, out var fault);
            if (fault == JsonReadFault.None) return value;
            return Fail(fault, fault == JsonReadFault.OutOfRange ? span.ToString() : $"'{span}' is not a number", start);
        }
    }

    /// <summary>-?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?, the whole span.</summary>
    static bool IsJsonNumber(ReadOnlySpan<char> s)
    {
        int i = 0;
        if (i < s.Length && s[i] == '-') i++;
        if (i >= s.Length || !char.IsAsciiDigit(s[i])) return false;
        if (s[i] == '0') i++;
        else while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        if (i < s.Length && s[i] == '.')
        {
            if (++i >= s.Length || !char.IsAsciiDigit(s[i])) return false;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        }
        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            if (++i < s.Length && (s[i] == '+' || s[i] == '-')) i++;
            if (i >= s.Length || !char.IsAsciiDigit(s[i])) return false;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        }
        return i == s.Length;
    }

    /// <summary>The number's kind and value (see the class summary); a fault when it does not read or is beyond a double.</summary>
    static object DecodeNumber(ReadOnlySpan<char> span, bool point, out JsonReadFault fault)
    {
        fault = JsonReadFault.None;
        // Writers put large and tiny values in exponent form without a point: those read as floats too.
        if (point)
        {
            if (!float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            {
                fault = JsonReadFault.Malformed;
                return null;
            }
            if (!float.IsInfinity(f)) return f;
            return WithinDouble(span, NumberStyles.Float, out fault);
        }
        int length = span.Length;
        if (length <= 9)
        {
            if (int.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int small)) return small;
            fault = JsonReadFault.Malformed;
            return null;
        }
        if (long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long big))
        {
            if (length <= 11 && big >= -int.MaxValue && big <= int.MaxValue) return (int)big;
            return big;
        }
        // Beyond 64 bits (an unsigned value written exactly): kept as a double rather than refused.
        return WithinDouble(span, NumberStyles.AllowLeadingSign, out fault);
    }

    static object WithinDouble(ReadOnlySpan<char> span, NumberStyles style, out JsonReadFault fault)
    {
        fault = JsonReadFault.None;
        if (!double.TryParse(span, style, CultureInfo.InvariantCulture, out double d))
        {
            fault = JsonReadFault.Malformed;
            return null;
        }
        // Beyond the double range the value would read as infinity, which no writer can put back.
        if (double.IsInfinity(d))
        {
            fault = JsonReadFault.OutOfRange;
            return null;
        }
        return d;
    }
}
