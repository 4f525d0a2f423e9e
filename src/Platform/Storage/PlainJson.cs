using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Storage;

/// <summary>
/// JSON of plain records: their public fields (not properties), with nested records, lists, arrays and
/// dictionaries. Unknown members are ignored. Malformed text gives null or false and one log line; no
/// call throws.
/// </summary>
public static class PlainJson
{
    static readonly JsonSerializerOptions s_options = CreateOptions(indented: false);
    static readonly JsonSerializerOptions s_indented = CreateOptions(indented: true);

    static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReferenceHandler = null,
            MaxDepth = 64,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Records carry their data in public fields; properties are views and stay out of the text.</summary>
    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is PropertyInfo) info.Properties.RemoveAt(i);
    }

    /// <summary>The JSON text of the object; "" for null or for an object that cannot be written.</summary>
    public static string ToJson(object obj, bool indented = false) =>
        obj == null ? "" : Write(obj, o => JsonSerializer.Serialize(o, o.GetType(), indented ? s_indented : s_options));

    /// <summary>
    /// As <see cref="ToJson(object, bool)"/>, by a source-generated type info: no reflection, so the first
    /// record written at start-up does not wait for the serializer to look its type over. The context must
    /// be made with this codec's options: <c>[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling =
    /// AllowNamedFloatingPointLiterals, UnmappedMemberHandling = Skip, MaxDepth = 64)]</c>, over records of fields only.
    /// </summary>
    public static string ToJson<T>(T obj, JsonTypeInfo<T> info) where T : class =>
        obj == null ? "" : Write(obj, o => JsonSerializer.Serialize(o, info));

    static string Write<T>(T obj, Func<T, string> write)
    {
        try
        {
            return write(obj);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"PlainJson: a {obj.GetType().Name} could not be written: {e.Message}");
            return "";
        }
    }

    /// <summary>A new record read from the text; the type's default (null) when the text is empty or malformed.</summary>
    public static T FromJson<T>(string text)
    {
        return TryFromJson(text, typeof(T), out var value) ? (T)value : default;
    }

    public static object FromJson(string text, Type type) => TryFromJson(text, type, out var value) ? value : null;

    /// <summary>As <see cref="FromJson{T}(string)"/>, by a source-generated type info.</summary>
    public static T FromJson<T>(string text, JsonTypeInfo<T> info) where T : class =>
        TryFromJson(text, typeof(T), out var value, t => JsonSerializer.Deserialize(t, info)) ? (T)value : null;

    static bool TryFromJson(string text, Type type, out object value, Func<string, object> read = null)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning($"PlainJson: no text to read a {type.Name} from.");
            return false;
        }
        try
        {
            value = read != null ? read(text) : JsonSerializer.Deserialize(text, type, s_options);
            if (value == null) Log.Warning($"PlainJson: the text holds no {type.Name}.");
            return value != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"PlainJson: malformed {type.Name} text: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Overwrites the fields of <paramref name="target"/> named in the text, leaving the others. Either every
    /// named field is written or, on malformed text, none is; false then.
    /// </summary>
    public static bool FromJsonOverwrite(string text, object target)
    {
        if (target == null)
        {
            Log.Warning("PlainJson: no object to overwrite.");
            return false;
        }
        var type = target.GetType();
        if (type.IsValueType)
        {
            Log.Warning($"PlainJson: a {type.Name} is a value type and cannot be overwritten in place.");
            return false;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning($"PlainJson: no text to overwrite a {type.Name} from.");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"PlainJson: text for a {type.Name} is not a JSON object.");
                return false;
            }
            var info = s_options.GetTypeInfo(type);
            if (info.Kind != JsonTypeInfoKind.Object)
            {
                Log.Warning($"PlainJson: a {type.Name} has no fields to overwrite.");
                return false;
            }
            var writes = new List<(JsonPropertyInfo Field, object Value)>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var field = info.Properties.FirstOrDefault(p => p.Name == member.Name);
                if (field?.Set == null) continue;
                writes.Add((field, member.Value.Deserialize(field.PropertyType, s_options)));
            }
            foreach (var (field, value) in writes) field.Set(target, value);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"PlainJson: malformed {type.Name} text: {e.Message}");
            return false;
        }
    }
}
