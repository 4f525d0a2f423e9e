using Engine.Android;

namespace TLCore.Utils.Desktop;

/// <summary>
/// Puts the desktop stand-ins of the maker's Android plug-ins into the engine's Java bridge. A class that
/// already has a handler (a test's own, say) keeps it.
/// </summary>
public static class DesktopPlugins
{
    public static void EnsureRegistered()
    {
        RegisterIfMissing(AndroidDeviceSettings.LOCATION_CLASS, DeviceLocationPlugin.Create);
        RegisterIfMissing(AndroidDeviceSettings.PERMISSIONS_CLASS, DevicePermissionsPlugin.Create);
        RegisterIfMissing(AndroidDeviceSettings.ADVERTISING_ID_CLASS, AdvertisingIdPlugin.Create);
        RegisterIfMissing(AppDelegateLoudspeaker.BROADCAST_CLASS, BroadcastPlugin.Create);
        RegisterIfMissing(HapticFeedbackConstantsPlugin.CLASS_NAME, HapticFeedbackConstantsPlugin.Create);
    }

    static void RegisterIfMissing(string className, Func<JavaClassHandler> create)
    {
        if (!JavaBridge.IsRegistered(className)) JavaBridge.Register(create());
    }

    /// <summary>Takes every stand-in of this folder out of the bridge; tests call it between cases.</summary>
    internal static void UnregisterAll()
    {
        JavaBridge.Unregister(AndroidDeviceSettings.LOCATION_CLASS);
        JavaBridge.Unregister(AndroidDeviceSettings.PERMISSIONS_CLASS);
        JavaBridge.Unregister(AndroidDeviceSettings.ADVERTISING_ID_CLASS);
        JavaBridge.Unregister(AppDelegateLoudspeaker.BROADCAST_CLASS);
        JavaBridge.Unregister(HapticFeedbackConstantsPlugin.CLASS_NAME);
    }
}
