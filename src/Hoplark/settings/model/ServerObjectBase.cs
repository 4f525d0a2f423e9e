using System.Collections;
using System.Globalization;
using TLServer.Server;
using static TLServer.Server.ServerObjectMappings;

namespace TLServer.Requests;

/// <summary>
/// Base of every record received from the backend or held in the server-driven settings. Each class
/// declares once, in <see cref="AddMappings"/>, which server keys fill which of its fields; a decoded JSON
/// table is parsed into the fields through that table, and the fields are written back into one.
/// </summary>
public abstract class ServerObjectBase
{
    /// <summary>Deepest nesting of objects, arrays and dictionaries that is parsed or serialised.</summary>
    public const int MaxDepth = 64;

    [ThreadStatic] static int t_depth;

    public Dictionary<string, object> m_responseData;
    /// <summary>The backend queue entry this object depends on; read by the response cache.</summary>
    public object m_dependantQueueItem;
    public bool m_populated;
    public bool m_writeToDisk;

    protected ServerObjectBase()
    {
        ServerObjectMappings.EnsureTable(this, AddMappings);
    }

    public object QueueItemDependancy
    {
        get => m_dependantQueueItem;
        set => m_dependantQueueItem = value;
    }

    // ----- virtual operations -----

    /// <summary>Whether this object is to replace <paramref name="cacheData"/> in the response cache.</summary>
    public virtual bool IsNewer(ServerObjectBase cacheData) => true;

    /// <summary>Sets up an object created locally rather than received.</summary>
    public virtual void Initialise(string objectID) { }

    /// <summary>Declares the class's key table: the base class's keys first, then one <see cref="AddMapping"/> per field.</summary>
    protected abstract void AddMappings();

    /// <summary>Parses only the part of a table that must be known at once.</summary>
    public virtual void ParseResponePartial(Dictionary<string, object> responseData, bool initEmptyArrays) { }

    public virtual string GetObjectID() => null;

    /// <summary>Ids of cached objects this object depends on; populates the object first.</summary>
    public virtual string[] GetCacheDependecies()
    {
        Populate();
        return null;
    }

    // ----- declaring -----

    /// <summary>Binds a server key to a field (by its name in code) of this object's class; only <see cref="AddMappings"/> calls it.</summary>
    protected void AddMapping(string serverKey, string fieldName, bool uploadable) =>
        ServerObjectMappings.AddMapping(GetType(), serverKey, fieldName, uploadable);

    // ----- parsing -----

    /// <summary>Keeps the table; parses it all now, or only its partial part until the object is populated.</summary>
    public void ParseResponse(Dictionary<string, object> responseData, bool populateNow)
    {
        m_responseData = responseData;
        if (populateNow)
        {
            ParseResponseInternal(responseData, false);
            m_populated = true;
        }
        else
        {
            ParseResponePartial(responseData, false);
        }
    }

    public void Populate()
    {
        if (m_populated || m_responseData == null) return;
        ParseResponseInternal(m_responseData, false);
        m_populated = true;
    }

    public void ParseResponseInternal(Dictionary<string, object> responseData, bool initEmptyArrays) =>
        ParseResponseForKeys(responseData, ServerObjectMappings.GetKeys(GetType()), initEmptyArrays);

    public void ParseResponseForKeys(Dictionary<string, object> responseData, IEnumerable<string> keys, bool initEmptyArrays)
    {
        if (responseData == null || keys == null) return;
        var type = GetType();
        Enter(type.Name);
        try
        {
            foreach (var key in keys)
            {
                var entry = GetValue(responseData, key);
                if (entry == null) continue;
                var map = ServerObjectMappings.GetMapObject(type, key);
                if (map == null) continue;
                var field = map.field;
                var fieldType = field.FieldType;
                switch (map.kind)
                {
                    case FieldKind.Dictionary:
                    {
                        var dict = field.GetValue(this) as IDictionary ?? (IDictionary)Activator.CreateInstance(fieldType);
                        ParseDictionary(dict, responseData, key, fieldType);
                        field.SetValue(this, dict);
                        break;
                    }
                    case FieldKind.Array:
                    {
                        var list = entry as List<object> ?? s_emptyList;
                        if (list.Count > 0 || initEmptyArrays)
                        {
                            var elementType = fieldType.GetElementType();
                            var array = Array.CreateInstance(elementType, list.Count);
                            ParseArray(array, list, elementType, initEmptyArrays, key);
                            field.SetValue(this, array);
                        }
                        break;
                    }
                    case FieldKind.Nested:
                    {
                        var table = entry as Dictionary<string, object> ?? new Dictionary<string, object>();
                        var nested = field.GetValue(this) as ServerObjectBase ?? MapObject.Construct(fieldType);
                        nested.ParseNested(table);
                        field.SetValue(this, nested);
                        break;
                    }
                    default:
                        if (entry.GetType() == fieldType) field.SetValue(this, entry);
                        else if (TryToCast(fieldType, entry, key, out var converted)) field.SetValue(this, converted);
                        break;
                }
            }
        }
        finally
        {
            t_depth--;
        }
    }

    static readonly List<object> s_emptyList = new();

    void ParseNested(Dictionary<string, object> table)
    {
        m_responseData = table;
        ParseResponseInternal(table, false);
        m_populated = true;
    }

    /// <summary>Fills a dictionary field from the table under <paramref name="key"/>, replacing the entries it names.</summary>
    public void ParseDictionary(IDictionary dictionary, Dictionary<string, object> responseData, string key, Type dictionaryType)
    {
        var table = GetValue(responseData, key) as Dictionary<string, object>;
        if (table == null) return;
        var valueType = dictionaryType.GetGenericArguments()[1];
        var valueKind = MapObject.KindOf(valueType);
        Enter(key);
        try
        {
            foreach (var (subKey, value) in table)
            {
                switch (valueKind)
                {
                    case FieldKind.Nested:
                    {
                        if (value == null) throw Error($"\"{key}\" has a null value under \"{subKey}\" where an object is expected.");
                        var nested = (dictionary.Contains(subKey) ? dictionary[subKey] as ServerObjectBase : null) ?? MapObject.Construct(valueType);
                        nested.ParseNested(value as Dictionary<string, object> ?? new Dictionary<string, object>());
                        dictionary[subKey] = nested;
                        break;
                    }
                    case FieldKind.Dictionary:
                    {
                        var inner = (dictionary.Contains(subKey) ? dictionary[subKey] as IDictionary : null)
                            ?? (IDictionary)Activator.CreateInstance(valueType);
                        ParseDictionary(inner, table, subKey, valueType);
                        dictionary[subKey] = inner;
                        break;
                    }
                    case FieldKind.Array:
                    {
                        var list = value as List<object> ?? s_emptyList;
                        var elementType = valueType.GetElementType();
                        var array = Array.CreateInstance(elementType, list.Count);
                        ParseArray(array, list, elementType, true, subKey);
                        dictionary[subKey] = array;
                        break;
                    }
                    default:
                        if (value == null) break;
                        if (value.GetType() == valueType) dictionary[subKey] = value;
                        else if (TryToCast(valueType, value, subKey, out var converted)) dictionary[subKey] = converted;
                        break;
                }
            }
        }
        finally
        {
            t_depth--;
        }
    }

    /// <summary>Fills an array made to the list's length, element by element.</summary>
    public void ParseArray(Array array, List<object> list, Type arrayType, bool initEmptyArrays, string key)
    {
        var kind = MapObject.KindOf(arrayType);
        Enter(key);
        try
        {
            for (int i = 0; i < list.Count && i < array.Length; i++)
            {
                var element = list[i];
                switch (kind)
                {
                    case FieldKind.Nested:
                    {
                        if (element is not Dictionary<string, object> table)
                            throw Error($"\"{key}\"[{i}] is {Describe(element)} where an object is expected.");
                        var nested = MapObject.Construct(arrayType);
                        nested.ParseNested(table);
                        array.SetValue(nested, i);
                        break;
                    }
                    case FieldKind.Array:
                    {
                        if (element is not List<object> inner)
                            throw Error($"\"{key}\"[{i}] is {Describe(element)} where a list is expected.");
                        if (inner.Count == 0 && !initEmptyArrays) break;
                        var innerType = arrayType.GetElementType();
                        var innerArray = Array.CreateInstance(innerType, inner.Count);
                        ParseArray(innerArray, inner, innerType, initEmptyArrays, key);
                        array.SetValue(innerArray, i);
                        break;
                    }
                    default:
                        if (element == null) throw Error($"\"{key}\"[{i}] is null.");
                        if (element.GetType() == arrayType) array.SetValue(element, i);
                        else if (TryToCast(arrayType, element, key, out var converted)) array.SetValue(converted, i);
                        // A text slot left empty would be written back as null, which no read takes: refused now.
                        else if (!arrayType.IsValueType) throw Error($"\"{key}\"[{i}] is {Describe(element)} where text is expected.");
                        break;
                }
            }
        }
        finally
        {
            t_depth--;
        }
    }

    /// <summary>
    /// Converts a decoded value to a scalar field's type. False when no conversion applies (the field keeps
    /// its value); throws <see cref="ServerObjectParseException"/> for text that is not a number or a number out of range.
    /// </summary>
    public static bool TryToCast(Type expectedType, object responseObject, string key, out object objectValue)
    {
        objectValue = null;
        if (responseObject == null) return false;
        if (expectedType == typeof(int))
        {
            switch (responseObject)
            {
                case long l:
                    if (l < int.MinValue || l > int.MaxValue) throw Error($"\"{key}\": {l} is outside the 32-bit range.");
                    objectValue = (int)l;
                    return true;
                case float f:
                    objectValue = (int)RoundChecked(f, int.MinValue, int.MaxValue, key);
                    return true;
                case string s:
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                        throw Error($"\"{key}\": \"{Clip(s)}\" is not a 32-bit integer.");
                    objectValue = i;
                    return true;
            }
            return false;
        }
        if (expectedType == typeof(long))
        {
            switch (responseObject)
            {
                case int i:
                    objectValue = (long)i;
                    return true;
                case float f:
                    objectValue = (long)RoundChecked(f, long.MinValue, long.MaxValue, key);
                    return true;
                case string s:
                    if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
                        throw Error($"\"{key}\": \"{Clip(s)}\" is not a 64-bit integer.");
                    objectValue = l;
                    return true;
            }
            return false;
        }
        if (expectedType == typeof(float))
        {
            switch (responseObject)
            {
                case int i:
                    objectValue = (float)i;
                    return true;
                case long l:
                    objectValue = (float)l;
                    return true;
                case string s:
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                        throw Error($"\"{key}\": \"{Clip(s)}\" is not a number.");
                    objectValue = f;
                    return true;
            }
            return false;
        }
        if (expectedType == typeof(string))
        {
            switch (responseObject)
            {
                case int i:
                    objectValue = i.ToString(CultureInfo.InvariantCulture);
                    return true;
                case long l:
                    objectValue = l.ToString(CultureInfo.InvariantCulture);
                    return true;
                case float f:
                    objectValue = f.ToString("G7", CultureInfo.InvariantCulture);
                    return true;
            }
            return false;
        }
        return false;
    }

    /// <summary>True for exactly the three numeric kinds of a decoded table.</summary>
    public static bool IsNumber(Type type) => type == typeof(int) || type == typeof(long) || type == typeof(float);

    /// <summary>The table's entry under the key, or null.</summary>
    public static object GetValue(Dictionary<string, object> responseData, string key) =>
        responseData != null && key != null && responseData.TryGetValue(key, out var value) ? value : null;

    static double RoundChecked(float f, double min, double max, string key)
    {
        var rounded = Math.Round((double)f, MidpointRounding.ToEven);
        // The long range's top is not exactly representable; anything at or past 2^63 is out.
        if (double.IsNaN(rounded) || rounded < min || rounded > max || (max == long.MaxValue && rounded >= 9.2233720368547758E18))
            throw Error($"\"{key}\": {f.ToString(CultureInfo.InvariantCulture)} is outside the integer range.");
        return rounded;
    }

    // ----- serialising -----

    /// <summary>A new table of the mapped fields under their server keys (only the uploadable ones when asked).</summary>
    public Dictionary<string, object> GenerateHashTable(bool onlyUploadableFields)
    {
        var table = new Dictionary<string, object>();
        if (!m_populated && m_responseData != null) Populate();
        PopulateHashTable(table, onlyUploadableFields);
        return table;
    }

    public void PopulateHashTable(Dictionary<string, object> table, bool onlyUploadableFields)
    {
        var type = GetType();
        var keys = ServerObjectMappings.GetKeys(type);
        if (keys == null) return;
        Enter(type.Name);
        try
        {
            foreach (var key in keys)
            {
                var map = ServerObjectMappings.GetMapObject(type, key);
                if (onlyUploadableFields && !map.uploadable) continue;
                var value = map.field.GetValue(this);
                switch (map.kind)
                {
                    case FieldKind.Nested:
                        table[key] = value is ServerObjectBase nested ? nested.GenerateHashTable(onlyUploadableFields) : new Dictionary<string, object>();
                        break;
                    case FieldKind.Dictionary:
                        PopulateDict(table, key, value as IDictionary, onlyUploadableFields);
                        break;
                    case FieldKind.Array:
                        table[key] = value is Array array ? WriteArray(array, onlyUploadableFields) : null;
                        break;
                    default:
                        table[key] = value;
                        break;
                }
            }
        }
        finally
        {
            t_depth--;
        }
    }

    /// <summary>Writes a dictionary field as a table under the key; a null dictionary as an empty table.</summary>
    public void PopulateDict(Dictionary<string, object> table, string key, IDictionary dictionary, bool onlyUploadableFields) =>
        table[key] = WriteDictionary(dictionary, onlyUploadableFields);

    Dictionary<string, object> WriteDictionary(IDictionary dictionary, bool onlyUploadableFields)
    {
        var result = new Dictionary<string, object>();
        if (dictionary == null) return result;
        Enter("dictionary");
        try
        {
            foreach (DictionaryEntry entry in dictionary)
                result[(string)entry.Key] = WriteElement(entry.Value, onlyUploadableFields);
        }
        finally
        {
            t_depth--;
        }
        return result;
    }

    List<object> WriteArray(Array array, bool onlyUploadableFields)
    {
        Enter("array");
        try
        {
            var list = new List<object>(array.Length);
            foreach (var element in array) list.Add(WriteElement(element, onlyUploadableFields));
            return list;
        }
        finally
        {
            t_depth--;
        }
    }

    // Objects become tables and arrays lists at every depth, so that the result is plain decoded JSON.
    object WriteElement(object value, bool onlyUploadableFields) => value switch
    {
        ServerObjectBase nested => nested.GenerateHashTable(onlyUploadableFields),
        Dictionary<string, object> json => json,
        IDictionary dict => WriteDictionary(dict, onlyUploadableFields),
        Array array => WriteArray(array, onlyUploadableFields),
        _ => value,
    };

    // ----- copying and flags -----

    /// <summary>A copy of this object's fields; the objects and arrays they hold are shared.</summary>
    internal ServerObjectBase ShallowCopy() => (ServerObjectBase)MemberwiseClone();

    /// <summary>Copies another object into this one through its table; empty arrays are kept.</summary>
    public void Clone(ServerObjectBase serverObject)
    {
        if (serverObject == null) return;
        ParseResponseInternal(serverObject.GenerateHashTable(false), true);
    }

    public void SetWriteToDisk() => m_writeToDisk = true;
    public bool ShouldWriteToDisk() => m_writeToDisk;

    /// <summary>Debug hook; does nothing.</summary>
    public void Print(string msg, int system) { }

    // ----- helpers -----

    static void Enter(string where)
    {
        if (++t_depth > MaxDepth)
        {
            t_depth--;
            throw Error($"nesting deeper than {MaxDepth} levels at {where}; refused.");
        }
    }

    static ServerObjectParseException Error(string message) => new(message);

    static string Describe(object value) => value switch
    {
        null => "null",
        string => "text",
        List<object> => "a list",
        Dictionary<string, object> => "an object",
        _ => "a " + value.GetType().Name,
    };

    static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
