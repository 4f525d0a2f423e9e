using System.Collections.Concurrent;
using System.Reflection;
using TLServer.Requests;

namespace TLServer.Server;

/// <summary>
/// The key tables of every mapped class: server key to field, in the order the keys were added, which is
/// the order of parsing and serialising. A class's table is built once, by its first object.
/// </summary>
public static partial class ServerObjectMappings
{
    // Tables are built under one lock and published as complete only once their AddMappings ran, so a
    // second thread never parses through a half-built table.
    static readonly object s_lock = new();
    static readonly ConcurrentDictionary<Type, OrderedDictionary<string, MapObject>> s_map = new();
    static readonly ConcurrentDictionary<Type, bool> s_complete = new();

    /// <summary>False when the class has a table; else adds an empty one and returns true.</summary>
    public static bool CreateNewType(Type type)
    {
        lock (s_lock) return s_map.TryAdd(type, new OrderedDictionary<string, MapObject>());
    }

    /// <summary>Binds a server key to a field of the class, unless the key is bound already (the first mapping wins).</summary>
    public static void AddMapping(Type type, string serverKey, string fieldName, bool uploadable)
    {
        lock (s_lock)
        {
            if (!s_map.TryGetValue(type, out var table)) return;
            var field = FindField(type, fieldName)
                ?? throw new InvalidOperationException($"{type.Name} has no field '{fieldName}' for the key \"{serverKey}\".");
            if (!table.ContainsKey(serverKey)) table.Add(serverKey, new MapObject(field, uploadable));
            AddMappingCheckFieldForServerObjectBase(field.FieldType);
        }
    }

    /// <summary>Builds the key table of the innermost mapped class of a field type, so parsing never has to.</summary>
    public static void AddMappingCheckFieldForServerObjectBase(Type type)
    {
        while (true)
        {
            if (type.IsArray) type = type.GetElementType();
            else if (MapObject.IsDictionaryType(type)) type = type.GetGenericArguments()[1];
            else break;
        }
        if (typeof(ServerObjectBase).IsAssignableFrom(type) && !type.IsAbstract) MapObject.Construct(type);
    }

    /// <summary>The server keys of the class in their order, or null when the class has no table.</summary>
    public static IReadOnlyList<string> GetKeys(Type type) => s_map.TryGetValue(type, out var table) ? table.Keys : null;

    /// <summary>The field bound to the key, or null.</summary>
    public static FieldInfo GetValue(Type type, string serverKey) => GetMapObject(type, serverKey)?.field;

    public static bool GetUploadable(Type type, string serverKey) => GetMapObject(type, serverKey)?.uploadable ?? false;

    public static MapObject GetMapObject(Type type, string serverKey) =>
        s_map.TryGetValue(type, out var table) && table.TryGetValue(serverKey, out var map) ? map : null;

    /// <summary>Run by every constructor: builds the class's table on its first object.</summary>
    internal static void EnsureTable(ServerObjectBase obj, Action addMappings)
    {
        var type = obj.GetType();
        if (s_complete.ContainsKey(type)) return;
        lock (s_lock)
        {
            // A class met again while its own table is being built (a nested field of its own type) skips.
            if (!CreateNewType(type)) return;
            try
            {
                addMappings();
                s_complete[type] = true;
            }
            catch
            {
                s_map.TryRemove(type, out _);
                throw;
            }
        }
    }

    static FieldInfo FindField(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }
}
