using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The platform's JSON reader and writer for decoded tables. An object decodes to a
/// <c>Dictionary&lt;string, object&gt;</c>, an array to a <c>List&lt;object&gt;</c>, and a number to exactly one
/// of three kinds: a number without "." or exponent is an <c>int</c> when it has at most 9 characters,
/// an <c>int</c> or a <c>long</c> by magnitude at 10 or 11 characters, a <c>long</c> when longer; a number with
/// "." or an exponent is a <c>float</c>. As in the SDK's codec, a number beyond the float's range (or an
/// integer beyond 64 bits) that a double still holds is a <c>double</c>; one beyond a double's is refused.
/// Nesting deeper than <see cref="MaxDepth"/> is refused.
/// </summary>
public static class JsonTables
{
    /// <summary>The deepest nesting of objects and arrays that is read or written.</summary>
    public const int MaxDepth = 64;

    /// <summary>Decodes JSON text; throws <see cref="FormatException"/> with a clear message on bad input.</summary>
    public static object Parse(string json)
    {
        if (json == null) throw new FormatException("JSON text is missing.");
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            // Our own depth count gives the error; the reader's limit only has to stay out of its way.
            MaxDepth = MaxDepth + 2,
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = false,
        });
        try
        {
            if (!reader.Read()) throw new FormatException("JSON text is empty.");
            var value = ReadValue(ref reader, 0);
            if (reader.Read()) throw new FormatException($"JSON text continues after its value (byte {reader.TokenStartIndex}).");
            return value;
        }
        catch (JsonException e)
        {
            throw new FormatException($"JSON text is malformed: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // A text the reader cannot turn into a string: a lone surrogate escape or bytes that are not UTF-8.
            throw new FormatException($"JSON text holds a string that is not valid text: {e.Message}", e);
        }
    }

    /// <summary>Decodes JSON text whose value must be an object.</summary>
    public static Dictionary<string, object> ParseTable(string json) =>
        Parse(json) as Dictionary<string, object> ?? throw new FormatException("JSON text is not an object.");

    /// <summary>As <see cref="Parse"/>, without throwing: false with the reason in <paramref name="error"/>.</summary>
    public static bool TryParse(string json, out object value, out string error)
    {
        try
        {
            value = Parse(json);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Writes a decoded value as JSON text: tables (any string-keyed dictionary), lists (any list or array),
    /// strings, bools, null and the numeric kinds. A float is written so that it reads back as a float.
    /// </summary>
    public static string Write(object value, bool indented = false)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = indented,
            SkipValidation = false,
            MaxDepth = MaxDepth + 2,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            WriteValue(writer, value, 0);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static object ReadValue(ref Utf8JsonReader reader, int depth)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                CheckDepth(depth + 1);
                var table = new Dictionary<string, object>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString();
                    reader.Read();
                    // A repeated key keeps its last value, as most readers do.
                    table[key] = ReadValue(ref reader, depth + 1);
                }
                return table;
            }
            case JsonTokenType.StartArray:
            {
                CheckDepth(depth + 1);
                var list = new List<object>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    list.Add(ReadValue(ref reader, depth + 1));
                return list;
            }
            case JsonTokenType.String: return reader.GetString();
            case JsonTokenType.True: return true;
            case JsonTokenType.False: return false;
            case JsonTokenType.Null: return null;
            case JsonTokenType.Number: return ReadNumber(ref reader);
            default: throw new FormatException($"JSON token {reader.TokenType} is not a value.");
        }
    }

    static void CheckDepth(int depth)
    {
        if (depth > MaxDepth) throw new FormatException($"JSON nests deeper than {MaxDepth} levels; refused.");
    }

    static object ReadNumber(ref Utf8JsonReader reader)
    {
        var text = Encoding.ASCII.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
        return DecodeNumber(text);
    }

    /// <summary>The decoded kind of a JSON number's text (see the class summary).</summary>
    public static object DecodeNumber(string text)
    {
        bool isFloat = text.IndexOfAny(['.', 'e', 'E']) >= 0;
        if (isFloat)
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                throw new FormatException($"JSON number '{text}' is not a number.");
            if (!float.IsInfinity(f)) return f;
            return WithinDouble(text);
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
            return WithinDouble(text);
        if (text.Length <= 9) return (int)l;
        if (text.Length <= 11 && l >= -int.MaxValue && l <= int.MaxValue) return (int)l;
        return l;
    }

    static double WithinDouble(string text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
        throw new FormatException($"JSON number '{text}' is outside the range of a double.");
    }

    static void WriteValue(Utf8JsonWriter writer, object value, int depth)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); return;
            case string s: writer.WriteStringValue(s); return;
            case bool b: writer.WriteBooleanValue(b); return;
            case int i: writer.WriteNumberValue(i); return;
            case long l: writer.WriteNumberValue(l); return;
            case float f: writer.WriteRawValue(FloatText(f), skipInputValidation: true); return;
            case double d: writer.WriteRawValue(DoubleText(d), skipInputValidation: true); return;
            case IDictionary dict:
                CheckWriteDepth(depth + 1);
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    if (entry.Key is not string key) throw new FormatException($"JSON table key {entry.Key} is not a string.");
                    writer.WritePropertyName(key);
                    WriteValue(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                return;
            case IEnumerable list:
                CheckWriteDepth(depth + 1);
                writer.WriteStartArray();
                foreach (var item in list) WriteValue(writer, item, depth + 1);
                writer.WriteEndArray();
                return;
            default:
                throw new FormatException($"A {value.GetType().Name} cannot be written as JSON.");
        }
    }

    static void CheckWriteDepth(int depth)
    {
        if (depth > MaxDepth) throw new FormatException($"Value nests deeper than {MaxDepth} levels; not written as JSON.");
    }

    static string FloatText(float f)
    {
        if (float.IsNaN(f) || float.IsInfinity(f)) throw new FormatException($"The float {f} cannot be written as JSON.");
        return WithPoint(f.ToString("R", CultureInfo.InvariantCulture));
    }

    static string DoubleText(double d)
    {
        // JSON has no NaN or infinities.
        if (!double.IsFinite(d)) throw new FormatException($"The number {d} cannot be written as JSON.");
        return WithPoint(d.ToString("R", CultureInfo.InvariantCulture));
    }

    // A float written as "5" would read back as an integer.
    static string WithPoint(string text) => text.IndexOfAny(['.', 'E', 'e']) >= 0 ? text : text + ".0";
}
