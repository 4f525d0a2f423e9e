/*
 * Keeps the ordered root list and identity of one scene instance, while its loaded flag and build
 * index are set from elsewhere in the assembly.
 */
namespace Engine;

/// <summary>A loaded instance of a scene: its root objects in order. One name can be loaded several times.</summary>
public sealed class Scene
{
    static int s_nextHandle = 1;
    readonly List<SceneObject> m_roots = new();

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public int BuildIndex { get; internal set; } = -1;

    internal Scene(string name)
    {
        Name = name;
        // Increment returns the raised value, so the first handle is 2; being atomic, it stays
        // unique across threads.
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    public IReadOnlyList<SceneObject> Roots => m_roots;
    public int RootCount => m_roots.Count;

    internal void AddRoot(SceneObject obj)
    {
        if (!m_roots.Contains(obj)) m_roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => m_roots.Remove(obj);
    internal int IndexOfRoot(SceneObject obj) => m_roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!m_roots.Remove(obj)) return;
        // The index counts after removal: moving A to 2 in A, B, C gives B, C, A.
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), obj);
    }

    public override string ToString() => $"{Name}#{Handle}";
}

public enum LoadMode { Single, Additive }
