namespace Engine.UI;

/// <summary>The loop's sorting layers by name, in drawing order: a later layer draws over an earlier one. "Default" is always there.</summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";
    readonly List<string> m_names = new() { DefaultName };
    readonly HashSet<string> m_warned = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Names => m_names;

    /// <summary>Adds a layer over the existing ones; a name already known keeps its place.</summary>
    public void Add(string name)
    {
        if (string.IsNullOrEmpty(name) || m_names.Contains(name)) return;
        m_names.Add(name);
    }

    /// <summary>Replaces the list; "Default" is kept where given, else put first.</summary>
    public void Set(IEnumerable<string> names)
    {
        m_names.Clear();
        foreach (var n in names ?? Array.Empty<string>())
            if (!string.IsNullOrEmpty(n) && !m_names.Contains(n)) m_names.Add(n);
        if (!m_names.Contains(DefaultName)) m_names.Insert(0, DefaultName);
    }

    /// <summary>The drawing rank of a layer; an unknown name counts as "Default" (logged once).</summary>
    public int IndexOf(string name)
    {
        int i = string.IsNullOrEmpty(name) ? -1 : m_names.IndexOf(name);
        if (i >= 0) return i;
        if (!string.IsNullOrEmpty(name) && m_warned.Add(name)) Log.Warning($"Unknown sorting layer '{name}': drawn as '{DefaultName}'.");
        return m_names.IndexOf(DefaultName);
    }
}
