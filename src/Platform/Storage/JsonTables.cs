using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The platform's JSON reader and writer for decoded tables. Reading is <see cref="JsonTableReader"/>'s (the
/// tables, lists and number kinds it gives) under the strict grammar of <see cref="ReadOptions"/>.
/// </summary>
public static class JsonTables
{
    /// <summary>The deepest nesting of objects and arrays that is read or written.</summary>
    public const int MaxDepth = JsonTableReader.MaxDepth;

    /// <summary>
    /// The JSON grammar, with comments skipped; a lone surrogate character reads as U+FFFD (this reader took
    /// its text as UTF-8 from the start).
    /// </summary>
    public static readonly JsonReadOptions ReadOptions = new() { SkipComments = true, ReplaceLoneSurrogates = true };

    /// <summary>Decodes JSON text; throws <see cref="FormatException"/> with a clear message on bad input.</summary>
    public static object Parse(string json) =>
        TryParse(json, out var value, out var error) ? value : throw new FormatException(error);

    /// <summary>Decodes JSON text whose value must be an object.</summary>
    public static Dictionary<string, object> ParseTable(string json) =>
        Parse(json) as Dictionary<string, object> ?? throw new FormatException("JSON text is not an object.");

    /// <summary>As <see cref="Parse"/>, without throwing: false with the reason in <paramref name="error"/>.</summary>
    public static bool TryParse(string json, out object value, out string error)
    {
        if (json == null)
        {
            value = null;
            error = "JSON text is missing.";
            return false;
        }
        bool read = JsonTableReader.TryRead(json, ReadOptions, out value, out var fault);
        error = read ? null : fault.Message;
        return read;
    }

    /// <summary>
    /// Writes a decoded value as JSON text: tables (any string-keyed dictionary), lists (any list or array),
    /// strings, bools, null and the numeric kinds. A float is written so that it reads back as a float.
    /// The game writes through its SDK codec, whose text the queue key and signatures hash; this exact
    /// writer is the tests' round-trip oracle, so it stays internal.
    /// </summary>
    internal static string Write(object value, bool indented = false)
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
