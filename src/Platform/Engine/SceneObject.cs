namespace Engine;

/// <summary>An object of a scene: a transform, components, a name, a tag, a layer and an active switch.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> m_components = new();
    bool m_activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public EngineLoop Loop { get; }

    /// <summary>True once the object was destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Creates an active object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "Object", Transform parent = null) : this(name, parent, new Transform()) { }

    SceneObject(string name, Transform parent, Transform transform)
    {
        Loop = EngineLoop.Current ?? throw new InvalidOperationException("No engine loop is running on this thread.");
        Name = name;
        Transform = transform;
        transform.SceneObject = this;
        Scene = parent?.SceneObject.Scene ?? Loop.Scenes.TargetSceneForNewObjects;
        Scene.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    /// <summary>Creates an object whose transform is of a special kind (a UI rect, for example).</summary>
    public static SceneObject Create<TTransform>(string name, Transform parent = null) where TTransform : Transform, new() =>
        new(name, parent, new TTransform());

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.m_activeSelf) return false;
            return Scene != null && Scene.IsLoaded;
        }
    }

    public void SetActive(bool active)
    {
        if (m_activeSelf == active || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        m_activeSelf = active;
        OnHierarchyActivityMayHaveChanged(was);
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Loop.ActivateHierarchy(this);
        else Loop.DeactivateHierarchy(this);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        m_components.Add(component);
        if (ActiveInHierarchy) Loop.ActivateComponent(component);
        return component;
    }

    public IReadOnlyList<Component> Components => m_components;

    public T GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>On this object or its nearest parent that has one.</summary>
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>On this object or a descendant, depth first in sibling order.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Indexed: an enumerator of the read-only children would be boxed on every visit.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) instead of a new list, for a caller that looks again and again.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponent(Component c) => m_components.Remove(c);

    // ----- scenes -----

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    internal void SetRootScene(Scene scene)
    {
        Scene?.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    /// <summary>Keeps this object's root across single scene loads.</summary>
    public void KeepAcrossLoads()
    {
        var root = Transform.Root.SceneObject;
        if (root.Scene == Loop.Scenes.KeptScene) return;
        root.SetRootScene(Loop.Scenes.KeptScene);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    // ----- statics over the current loop -----

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        obj.Loop.QueueDestroy(obj);
    }

    public static void Destroy(Component component)
    {
        if (component == null || component.IsDestroyed || component.DestroyPending) return;
        component.DestroyPending = true;
        component.SceneObject.Loop.QueueDestroy(component);
    }

    /// <summary>Destroys now; for tests and scene unloads.</summary>
    public static void DestroyNow(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Loop.DestroyObjectNow(obj);
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static SceneObject Find(string name) => EngineLoop.Current?.Scenes.FindObject(name);

    /// <summary>The first enabled component of this type on an active object of the loaded scenes.</summary>
    public static T FindFirstOfType<T>() where T : class => EngineLoop.Current?.Scenes.FindFirstOfType<T>();

    public static List<T> FindAllOfType<T>() where T : class => EngineLoop.Current?.Scenes.FindAllOfType<T>() ?? new List<T>();

    public static SceneObject FindWithTag(string tag) => EngineLoop.Current?.Scenes.FindWithTag(tag);

    public override string ToString() => Name;
}
