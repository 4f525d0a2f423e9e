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
    // Which frame calls its class overrides, once the loop has looked: the live list is copied again whenever it changes.
    internal FrameCalls m_frameCalls;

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

    /// <summary>The UI's kind of this component: the UI's walks visit every element three times a frame, and a class test against an open class walks the component's base types.</summary>
    internal virtual UI.UIPart UIPart => UI.UIPart.None;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_live;

    internal void Attach(SceneObject owner)
    {
        if (SceneObject != null) throw new InvalidOperationException("A component belongs to one object.");
        SceneObject = owner;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    // ----- lifecycle hooks: the loop calls them, the game overrides them -----
    /// <summary>Once, the first time the component is on an active object, before it is enabled.</summary>
    protected internal virtual void OnWake() { }
    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Once, before the component's first update.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Every frame while the component is active and enabled.</summary>
    protected internal virtual void OnUpdate() { }
    /// <summary>Every frame after every component's update.</summary>
    protected internal virtual void OnLateUpdate() { }
    /// <summary>Every physics step while the component is active and enabled.</summary>
    protected internal virtual void OnFixedUpdate() { }
    /// <summary>Each time the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>When this object's body starts touching another.</summary>
    protected internal virtual void OnContactEnter(Physics.Contact contact) { }
    /// <summary>Each physics step this object's body keeps touching another.</summary>
    protected internal virtual void OnContactStay(Physics.Contact contact) { }
    /// <summary>When this object's body stops touching another.</summary>
    protected internal virtual void OnContactExit(Physics.Contact contact) { }
    /// <summary>When an overlap between this object's collider and a trigger begins.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    /// <summary>Each physics step such an overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    /// <summary>When such an overlap ends.</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    /// <summary>When an overlap between this object's flat collider and a flat trigger begins.</summary>
    protected internal virtual void OnTriggerEnter2D(Physics.Collider2D other) { }
    /// <summary>When such a flat overlap ends.</summary>
    protected internal virtual void OnTriggerExit2D(Physics.Collider2D other) { }
    /// <summary>The app was sent to the background (true) or brought back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>The app gained (true) or lost (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }
    /// <summary>Once, as the app quits.</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>The platform reports that memory runs low.</summary>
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

/// <summary>The frame calls a kind of component overrides; known once the loop has looked.</summary>
[Flags]
internal enum FrameCalls : byte { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Known = 8 }
