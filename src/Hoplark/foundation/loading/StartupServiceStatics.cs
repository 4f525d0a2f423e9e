using Engine.Android;
using Engine.Device;
using TLAds.Ads;
using TLCore.Utils;
using TLCore.Utils.Desktop;
using TLGameCore;

namespace TLCore;

/// <summary>Clears the statics of the start-up and device services (and their desktop plug-ins) for a fresh test host.</summary>
internal static class StartupServiceStatics
{
    public static void ResetAll()
    {
        AdEvents.Reset();
        TLLoadEvents.Reset();
        TLLoadGameSettings.Reset();
        DeviceSettings.ResetEvents();
        AppDelegateLoudspeaker.Reset();
        DesktopPlugins.UnregisterAll();
        JavaBridge.CurrentActivity = null;
        DeviceInfo.ResetSystemMemory();
    }
}
