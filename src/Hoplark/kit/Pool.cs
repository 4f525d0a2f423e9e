using Engine;

namespace TLGameplay;

/// <summary>
/// Inactive copies of a template component, handed out oldest first and taken back; a dynamic pool makes
/// a new copy when it is empty, a fixed one answers none. The engine copies objects by building them, so
/// the template is the builder of one copy (a registered template, or code).
/// </summary>
public sealed class Pool
{
    readonly Queue<Component> m_elements = new();
    readonly Func<Component> m_template;
    readonly string m_name;
    readonly bool m_dynamicSize;
    readonly Transform m_defaultParent;

    /// <summary>A pool of copies of a registered template, each handed out as its component T.</summary>
    public static Pool FromTemplate<T>(bool dynamicSize, Template template, int initialSize, Transform defaultParent) where T : Component =>
        new(dynamicSize, () => template?.Instantiate<T>(), initialSize, defaultParent);

    public Pool(bool dynamicSize, Func<Component> template, int initialSize, Transform defaultParent, string name = null)
    {
        m_name = name;
        m_dynamicSize = dynamicSize;
        m_template = template;
        m_defaultParent = defaultParent;
        for (int i = 0; i < initialSize; i++)
        {
            var copy = MakeCopy(false);
            if (copy == null) break;
            copy.SceneObject.SetActive(false);
            m_elements.Enqueue(copy);
        }
    }

    public int Count => m_elements.Count;

    public T GetElement<T>() where T : Component => GetElement<T>(m_defaultParent, true);

    public T GetElement<T>(Transform newParent, bool worldPositionStays) where T : Component
    {
        newParent ??= m_defaultParent;
        Component element = null;
        while (m_elements.Count > 0 && (element == null || element.IsDestroyed)) element = m_elements.Dequeue();
        if (element == null || element.IsDestroyed)
        {
            if (!m_dynamicSize) return null;
            element = MakeCopy(worldPositionStays);
            if (element == null) return null;
        }
        element.Transform.SetParent(newParent, worldPositionStays);
        element.SceneObject.SetActive(true);
        return element as T;
    }

    public void ReturnElement(Component component)
    {
        if (component == null || component.IsDestroyed) return;
        component.Transform.SetParent(m_defaultParent, true);
        m_elements.Enqueue(component);
        component.SceneObject.SetActive(false);
    }

    public void Clear()
    {
        while (m_elements.Count > 0)
        {
            var element = m_elements.Dequeue();
            if (element != null && !element.IsDestroyed) SceneObject.Destroy(element);
        }
    }

    Component MakeCopy(bool worldPositionStays)
    {
        var copy = m_template?.Invoke();
        if (copy == null) return null;
        if (m_name != null) copy.SceneObject.Name = m_name;
        copy.Transform.SetParent(m_defaultParent, worldPositionStays);
        return copy;
    }
}
