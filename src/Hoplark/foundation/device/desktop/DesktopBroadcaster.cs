using Engine;
using Engine.Android;

namespace TLCore.Utils.Desktop;

/// <summary>
/// Hears the window's focus, low-memory and quit notices and sends them to "AppDelegateLoudspeaker" as the
/// native side's application notices, each delivered on the next frame.
/// </summary>
public sealed class DesktopBroadcaster : Component
{
    public const string OBJECT_NAME = "DesktopBroadcaster";

    static DesktopBroadcaster s_instance;

    /// <summary>One broadcaster per loop: a second start does not double the notices.</summary>
    internal static void Ensure()
    {
        if (s_instance != null && !s_instance.IsDestroyed && s_instance.SceneObject.Loop == EngineLoop.Current) return;
        var obj = new SceneObject(OBJECT_NAME);
        obj.KeepAcrossLoads();
        s_instance = obj.AddComponent<DesktopBroadcaster>();
        Send("_BroadcastUIApplicationDidFinishLaunchingNotification");
    }

    static void Send(string message) => NativeMessageRelay.Send(AppDelegateLoudspeaker.OBJECT_NAME, message, "");

    protected override void OnApplicationFocus(bool focused) =>
        Send(focused ? "_BroadcastUIApplicationDidBecomeActiveNotification" : "_BroadcastUIApplicationWillResignActiveNotification");

    protected override void OnLowMemory() => Send("_BroadcastUIApplicationDidReceiveMemoryWarningNotification");

    protected override void OnApplicationQuit() => Send("_BroadcastUIApplicationWillTerminateNotification");

    protected override void OnDestroyed()
    {
        if (s_instance == this) s_instance = null;
    }
}
