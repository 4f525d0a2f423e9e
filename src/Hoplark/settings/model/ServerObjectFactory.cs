using TLServer.Requests;

namespace TLServer.Server;

/// <summary>
/// Turns a document's "object_type" into a new object of the class registered under that name. This
/// registry is the only way a name from data becomes a class.
/// </summary>
public static class ServerObjectFactory
{
    static readonly object s_lock = new();
    static readonly OrderedDictionary<string, Func<ServerObjectDocument>> m_idFuncs = new();
    static readonly OrderedDictionary<string, Type> m_idTypes = new();

    /// <summary>Registers a class under a name unless the name is taken (the first registration wins).</summary>
    public static void RegisterType<T>(string objectType) where T : ServerObjectDocument, new()
    {
        if (objectType == null) return;
        lock (s_lock)
        {
            if (m_idFuncs.ContainsKey(objectType)) return;
            m_idFuncs.Add(objectType, static () => new T());
            m_idTypes.Add(objectType, typeof(T));
        }
        // One object builds the key tables of T and of every class reachable from it.
        CreateInstance(objectType);
    }

    /// <summary>A new object of the class registered under the name; null for a null or unknown name.</summary>
    public static ServerObjectDocument CreateInstance(string objectType)
    {
        if (objectType == null) return null;
        Func<ServerObjectDocument> make;
        lock (s_lock)
        {
            if (!m_idFuncs.TryGetValue(objectType, out make)) return null;
        }
        return make();
    }

    /// <summary>The first name registered with exactly this class; null when none.</summary>
    public static string GetObjectType(Type type)
    {
        lock (s_lock)
        {
            foreach (var pair in m_idTypes)
                if (pair.Value == type) return pair.Key;
        }
        return null;
    }

    public static bool IsRegistered(string objectType)
    {
        lock (s_lock) return objectType != null && m_idFuncs.ContainsKey(objectType);
    }
}
