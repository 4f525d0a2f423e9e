namespace Engine.UI;

/// <summary>A list of bindings called in the order added. A failing binding is logged and the rest still run.</summary>
public sealed class UIEvent
{
    readonly List<Action> m_bindings = new();

    public int Count => m_bindings.Count;

    public void AddListener(Action action)
    {
        if (action != null) m_bindings.Add(action);
    }

    /// <summary>Removes the last binding equal to <paramref name="action"/>.</summary>
    public void RemoveListener(Action action)
    {
        int i = m_bindings.LastIndexOf(action);
        if (i >= 0) m_bindings.RemoveAt(i);
    }

    public void RemoveAllListeners() => m_bindings.Clear();

    public void Invoke()
    {
        if (m_bindings.Count == 0) return;
        foreach (var b in m_bindings.ToArray())
        {
            try { b(); }
            catch (Exception e) { Log.Exception(e, "UI binding"); }
        }
    }
}
