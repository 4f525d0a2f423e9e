namespace Engine;

/// <summary>
/// The loaded scenes and the catalogue of scene builders. Loads are asynchronous: progress climbs to 0.9,
/// waits there until activation is allowed, then the builder runs and the scene's objects wake.
/// </summary>
public sealed class SceneManager
{
    readonly EngineLoop m_loop;
    readonly Dictionary<string, Action<Scene>> m_catalogue = new(StringComparer.Ordinal);
    readonly List<string> m_buildOrder = new();
    readonly List<Scene> m_loaded = new();
    readonly List<SceneLoad> m_pending = new();
    Scene m_building;

    public event Action<Scene, LoadMode> SceneLoaded;
    public event Action<Scene> SceneUnloaded;
    public event Action<Scene, Scene> ActiveSceneChanged;

    /// <summary>Frames a load needs to reach 0.9.</summary>
    public int LoadFrames { get; set; } = 2;

    internal SceneManager(EngineLoop loop)
    {
        m_loop = loop;
        KeptScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        var first = new Scene("Untitled") { IsLoaded = true };
        m_loaded.Add(first);
        ActiveScene = first;
    }

    public Scene ActiveScene { get; private set; }
    public Scene KeptScene { get; }

    /// <summary>
    /// Where template models live: a scene that is never loaded, so nothing in it wakes, updates, draws
    /// or is found by a look-up.
    /// </summary>
    internal Scene ModelScene { get; } = new("Templates");
    public IReadOnlyList<Scene> LoadedScenes => m_loaded;

    internal Scene TargetSceneForNewObjects => m_building ?? ActiveScene;

    /// <summary>Runs the builder with every object it creates landing in the given scene.</summary>
    internal T BuildInto<T>(Scene scene, Func<T> build)
    {
        var previousBuilding = m_building;
        m_building = scene;
        try { return build(); }
        finally { m_building = previousBuilding; }
    }

    public void Register(string name, Action<Scene> builder)
    {
        if (!m_catalogue.ContainsKey(name)) m_buildOrder.Add(name);
        m_catalogue[name] = builder;
    }

    public bool IsRegistered(string name) => name != null && m_catalogue.ContainsKey(name);
    public IReadOnlyList<string> RegisteredNames => m_buildOrder;

    public bool SetActiveScene(Scene scene)
    {
        if (scene == null || !scene.IsLoaded || scene == KeptScene) return false;
        var old = ActiveScene;
        ActiveScene = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Starts loading a registered scene; null (with a log line) for an unknown name.</summary>
    public SceneLoad LoadAsync(string name, LoadMode mode = LoadMode.Single)
    {
        if (!IsRegistered(name))
        {
            Log.Error($"Scene '{name}' is not in the scene catalogue.");
            return null;
        }
        var op = new SceneLoad(name, mode);
        m_pending.Add(op);
        return op;
    }

    /// <summary>Loads and activates a scene now.</summary>
    public Scene Load(string name, LoadMode mode = LoadMode.Single)
    {
        if (!IsRegistered(name))
        {
            Log.Error($"Scene '{name}' is not in the scene catalogue.");
            return null;
        }
        var op = new SceneLoad(name, mode);
        Activate(op);
        return op.Scene;
    }

    public void ReloadActive() => Load(ActiveScene.Name, LoadMode.Single);

    /// <summary>Unloads one loaded instance; its objects are destroyed at once.</summary>
    public AsyncOperation UnloadAsync(Scene scene)
    {
        var op = new AsyncOperation();
        if (scene == null || !scene.IsLoaded || scene == KeptScene)
        {
            op.Finish();
            return op;
        }
        Unload(scene);
        op.Finish();
        return op;
    }

    void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) m_loop.DestroyObjectNow(root);
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        SceneUnloaded?.Invoke(scene);
        if (ActiveScene == scene)
        {
            if (m_loaded.Count == 0) m_loaded.Add(new Scene("Untitled") { IsLoaded = true });
            SetActiveScene(m_loaded[0]);
        }
    }

    internal void Tick()
    {
        if (m_pending.Count == 0) return;
        for (int i = 0; i < m_pending.Count; i++)
        {
            var op = m_pending[i];
            if (op.Progress < 0.9f)
            {
                op.Progress = Math.Min(0.9f, op.Progress + 0.9f / Math.Max(1, LoadFrames));
                continue;
            }
            // Loads activate in the order they were asked for, as the usual engines do.
            if (i > 0 || !op.AllowActivation) break;
            m_pending.RemoveAt(0);
            Activate(op);
            i--;
        }
    }

    void Activate(SceneLoad op)
    {
        if (op.Mode == LoadMode.Single)
            foreach (var s in m_loaded.ToArray()) Unload(s);

        var scene = new Scene(op.Name) { BuildIndex = m_buildOrder.IndexOf(op.Name) };
        m_loaded.Add(scene);
        var previousBuilding = m_building;
        m_building = scene;
        m_loop.SuspendActivation();
        try
        {
            m_catalogue[op.Name](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{op.Name}'");
        }
        finally
        {
            m_building = previousBuilding;
        }
        scene.IsLoaded = true;
        m_loop.FirstSceneLoaded();
        if (op.Mode == LoadMode.Single || ActiveScene == null || !ActiveScene.IsLoaded) SetActiveScene(scene);
        m_loop.ResumeActivation();
        foreach (var root in scene.Roots.ToArray())
            if (root.ActiveInHierarchy) m_loop.ActivateHierarchy(root);
        // A builder may have kept objects across loads already; they left the scene's roots but must wake too.
        foreach (var root in KeptScene.Roots.ToArray())
            if (root.ActiveInHierarchy) m_loop.ActivateHierarchy(root);
        op.Scene = scene;
        op.Complete();
        m_loop.SceneActivated();
        SceneLoaded?.Invoke(scene, op.Mode);
    }

    // ----- look-ups over the loaded scenes (the kept scene included) -----

    // Indexed, the kept scene last: a look-up by name or tag, which some callers repeat now and then, makes no garbage.
    int SearchableCount => m_loaded.Count + 1;
    Scene Searchable(int i) => i < m_loaded.Count ? m_loaded[i] : KeptScene;

    internal SceneObject FindObject(string name)
    {
        for (int i = 0; i < SearchableCount; i++)
        {
            var roots = Searchable(i).Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                var found = FindIn(roots[r], name);
                if (found != null) return found;
            }
        }
        return null;
    }

    static SceneObject FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name && !obj.DestroyPending) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal SceneObject FindWithTag(string tag) => FindWithTagWalk(tag);

    SceneObject FindWithTagWalk(string tag)
    {
        for (int i = 0; i < SearchableCount; i++)
        {
            var roots = Searchable(i).Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                var f = WalkTag(roots[r], tag);
                if (f != null) return f;
            }
        }
        return null;
    }

    static SceneObject WalkTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = WalkTag(children[i].SceneObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    internal T FindFirstOfType<T>() where T : class
    {
        for (int i = 0; i < SearchableCount; i++)
            foreach (var root in Searchable(i).Roots)
                foreach (var c in root.GetComponentsInChildren<T>())
                    if (c is not Component comp || (comp.Enabled && !comp.DestroyPending)) return c;
        return null;
    }

    internal List<T> FindAllOfType<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < SearchableCount; i++)
            foreach (var root in Searchable(i).Roots)
                foreach (var c in root.GetComponentsInChildren<T>())
                    if (c is not Component comp || comp.Enabled) list.Add(c);
        return list;
    }
}

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoad : AsyncOperation
{
    internal SceneLoad(string name, LoadMode mode)
    {
        Name = name;
        Mode = mode;
    }

    public string Name { get; }
    public LoadMode Mode { get; }
    /// <summary>False holds the load at 0.9 until it is set.</summary>
    public bool AllowActivation { get; set; } = true;
    public Scene Scene { get; internal set; }

    internal void Complete() => Finish();
}
