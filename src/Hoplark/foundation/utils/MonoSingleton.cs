using Engine;

namespace TLCore.Utils;

/// <summary>
/// Base of a scene manager that exists once: found in the scene or made on first use, kept across
/// scene loads, set up once through <see cref="Init"/>; a duplicate removes itself.
/// </summary>
public abstract class MonoSingleton<T> : BaseBehaviour where T : MonoSingleton<T>, new()
{
    static T s_instance;
    static bool s_isInitialized;
    static ApplicationQuitting s_isQuitting = new();

    static MonoSingleton() => MonoSingletonStatics.Register(ResetStatics);

    public static bool isTemporaryInstance { get; set; }

    public static T Instance
    {
        get
        {
            if (IsLive(s_instance)) return s_instance;
            if (s_isQuitting.quitting) return s_instance;

            var found = SceneObject.FindFirstOfType<T>();
            if (found != null)
            {
                s_instance = found;
            }
            else
            {
                isTemporaryInstance = true;
                var obj = new SceneObject(typeof(T).FullName);
                s_instance = obj.AddComponent<T>();
            }
            if (!s_isInitialized)
            {
                s_instance.SceneObject.KeepAcrossLoads();
                s_isInitialized = true;
                s_instance.Init();
            }
            return s_instance;
        }
    }

    public static bool Exist => IsLive(s_instance);

    public virtual bool PerisistBetweenScenes => false;

    public void Touch() { }

    /// <summary>The manager's one-time set-up, run after it is registered.</summary>
    protected abstract void Init();

    static bool IsLive(T c) => c != null && !c.IsDestroyed;

    protected override void OnWake()
    {
        if (!IsLive(s_instance))
        {
            s_instance = (T)this;
        }
        else if (!ReferenceEquals(s_instance, this))
        {
            // Switched off first, so the duplicate gets no frame calls before it goes at the end of the frame.
            Enabled = false;
            SceneObject.Destroy(this);
            return;
        }
        if (!s_isInitialized)
        {
            SceneObject.KeepAcrossLoads();
            s_isInitialized = true;
            Init();
        }
    }

    protected override void OnApplicationQuit() => s_isQuitting.quitting = true;

    static void ResetStatics()
    {
        s_instance = null;
        s_isInitialized = false;
        s_isQuitting = new ApplicationQuitting();
        isTemporaryInstance = false;
    }
}
