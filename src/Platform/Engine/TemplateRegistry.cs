namespace Engine;

/// <summary>
/// Builders of prefab-like objects by resource path. Paths match case-insensitively, since callers
/// spell the same folder in more than one way.
/// </summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Func<SceneObject>> m_builders = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, SceneObject> m_models = new(StringComparer.OrdinalIgnoreCase);
    readonly EngineLoop m_loop;

    internal TemplateRegistry(EngineLoop loop) => m_loop = loop;

    public void Register(string path, Func<SceneObject> builder)
    {
        m_builders[Normalise(path)] = builder;
        m_models.Remove(Normalise(path));
    }
    public bool Contains(string path) => path != null && m_builders.ContainsKey(Normalise(path));
    public IEnumerable<string> Paths => m_builders.Keys;

    /// <summary>Builds the template under <paramref name="parent"/>; null (with a log line) for an unknown path.</summary>
    public SceneObject Instantiate(string path, Transform parent = null, bool worldPositionStays = false)
    {
        if (path == null || !m_builders.TryGetValue(Normalise(path), out var build))
        {
            Log.Warning($"No template at '{path}'.");
            return null;
        }
        // The object wakes only once it sits under its parent, so its wake sees where it is.
        m_loop.SuspendActivation();
        SceneObject obj;
        try
        {
            obj = build();
            if (parent != null) obj.Transform.SetParent(parent, worldPositionStays);
        }
        finally
        {
            m_loop.ResumeActivation();
        }
        if (obj.ActiveInHierarchy) m_loop.ActivateHierarchy(obj);
        return obj;
    }

    public T Instantiate<T>(string path, Transform parent = null, bool worldPositionStays = false) where T : class =>
        Instantiate(path, parent, worldPositionStays)?.GetComponent<T>();

    /// <summary>
    /// The template itself, as an editor holds a prefab: built once per path into a scene that is never
    /// loaded, so its components can be read (their types, their editor-set fields) while none of them wakes,
    /// runs, draws or is found. Null (with a log line) for an unknown path.
    /// </summary>
    public SceneObject GetModel(string path)
    {
        if (path == null || !m_builders.TryGetValue(Normalise(path), out var build))
        {
            Log.Warning($"No template at '{path}'.");
            return null;
        }
        if (m_models.TryGetValue(Normalise(path), out var model)) return model;
        m_loop.SuspendActivation();
        try { model = m_loop.Scenes.BuildInto(m_loop.Scenes.ModelScene, build); }
        finally { m_loop.ResumeActivation(); }
        m_models[Normalise(path)] = model;
        return model;
    }

    public T GetModel<T>(string path) where T : class => GetModel(path)?.GetComponent<T>();

    static string Normalise(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>An editor-style reference to a template: what a prefab field holds.</summary>
public sealed class Template(string path)
{
    public string Path { get; } = path;

    public SceneObject Instantiate(Transform parent = null, bool worldPositionStays = false) =>
        EngineLoop.Current.Templates.Instantiate(Path, parent, worldPositionStays);

    public T Instantiate<T>(Transform parent = null, bool worldPositionStays = false) where T : class =>
        Instantiate(parent, worldPositionStays)?.GetComponent<T>();

    public T GetModel<T>() where T : class => EngineLoop.Current.Templates.GetModel<T>(Path);

    public override string ToString() => Path;
}
