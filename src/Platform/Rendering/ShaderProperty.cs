using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>Shader parameter names and their ids; an id stands for its name in every loop of the process.</summary>
internal static class ShaderProperty
{
    static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<int, string> s_names = new();
    static int s_next;

    public static int Id(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        return s_ids.GetOrAdd(name, static n =>
        {
            int id = Interlocked.Increment(ref s_next);
            s_names[id] = n;
            return id;
        });
    }

    /// <summary>The name of an id, or null for an id no name was given.</summary>
    public static string Name(int id) => s_names.TryGetValue(id, out var n) ? n : null;
}
