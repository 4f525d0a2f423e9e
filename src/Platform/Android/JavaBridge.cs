using System.Collections.Concurrent;

namespace Engine.Android;

/// <summary>
/// The registry of desktop handlers that stand in for the Java classes the system calls, keyed by the
/// Java class name. The engine's own player class is registered from the start: its static field
/// "currentActivity" is <see cref="CurrentActivity"/>.
/// </summary>
public static class JavaBridge
{
    /// <summary>The Java class of the engine's player, which holds the current activity.</summary>
    public const string PlayerClassName = "com.hoplark.engine.PlayerActivity";
    public const string CurrentActivityField = "currentActivity";

    static readonly ConcurrentDictionary<string, JavaClassHandler> s_handlers = new(StringComparer.Ordinal);
    static JavaObject s_activity = new DesktopActivity();

    static JavaBridge()
    {
        Register(new JavaClassHandler(PlayerClassName).StaticField(CurrentActivityField, () => CurrentActivity));
    }

    /// <summary>The stand-in of the app's activity; a test may put its own in place.</summary>
    public static JavaObject CurrentActivity
    {
        get => s_activity;
        set => s_activity = value ?? new DesktopActivity();
    }

    /// <summary>Adds the handler, replacing any other of the same class name.</summary>
    public static JavaClassHandler Register(JavaClassHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        s_handlers[handler.ClassName] = handler;
        return handler;
    }

    /// <summary>Registers and returns a new, empty handler for the class, to be filled by the caller.</summary>
    public static JavaClassHandler Register(string className) => Register(new JavaClassHandler(className));

    public static bool Unregister(string className) => className != null && s_handlers.TryRemove(className, out _);

    public static bool IsRegistered(string className) => className != null && s_handlers.ContainsKey(className);

    internal static bool TryGetHandler(string className, out JavaClassHandler handler)
    {
        handler = null;
        return className != null && s_handlers.TryGetValue(className, out handler);
    }

    /// <summary>Runs the action on the main thread in the next frame, as an activity's UI thread would.</summary>
    public static void RunOnUiThread(Action action)
    {
        if (action == null) return;
        var loop = EngineLoop.Current;
        if (loop == null)
        {
            Log.Warning("Java bridge: a UI-thread task was dropped: no engine loop is running.");
            return;
        }
        loop.Dispatcher.Post(action);
    }
}
