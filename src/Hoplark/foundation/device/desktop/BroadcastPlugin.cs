using Engine;
using Engine.Android;

namespace TLCore.Utils.Desktop;

/// <summary>The application-broadcast plug-in on a desktop: once started, the window's events become native notices.</summary>
public static class BroadcastPlugin
{
    public static JavaClassHandler Create() =>
        new JavaClassHandler(AppDelegateLoudspeaker.BROADCAST_CLASS).OnStatic("Start", (Action<object[]>)(_ => DesktopBroadcaster.Ensure()));
}
