using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The loop calls the virtual hooks; a component overrides only
/// the ones it needs. Nothing is looked up by method name.
/// </summary>
public abstract class Component
{
    bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_live;          // enabled and on an active object: receives frame calls
    internal bool m_startQueued;
    internal int m_liveIndex = -1;
    internal readonly List<Routine> m_routines = new();

    public SceneObject SceneObject { get; private set; }
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (SceneObject == null || IsDestroyed || !SceneObject.ActiveInHierarchy || !m_awoken) return;
            if (value) SceneObject.Loop.EnableComponent(this);
            else SceneObject.Loop.DisableComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_live;

    internal void Attach(SceneObject owner)
    {
        if (SceneObject != null) throw new InvalidOperationException("A component belongs to one object.");
        SceneObject = owner;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    // ----- lifecycle hooks -----
    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnContactEnter(Physics.Contact contact) { }
    protected internal virtual void OnContactStay(Physics.Contact contact) { }
    protected internal virtual void OnContactExit(Physics.Contact contact) { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnTriggerEnter2D(Physics.Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Physics.Collider2D other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnLowMemory() { }

    // ----- routines -----

    /// <summary>Runs <paramref name="routine"/> to its first wait now, then from the loop.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        var r = new Routine(this, routine);
        if (!m_live)
        {
            Log.Warning($"Routine not started: '{Name}' ({GetType().Name}) is inactive.");
            r.Finish();
            return r;
        }
        m_routines.Add(r);
        SceneObject.Loop.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine routine)
    {
        if (routine == null || routine.Host != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        for (int i = m_routines.Count - 1; i >= 0; i--) m_routines[i].Stop();
        m_routines.Clear();
    }

    // ----- conveniences -----
    public T GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => SceneObject == null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
