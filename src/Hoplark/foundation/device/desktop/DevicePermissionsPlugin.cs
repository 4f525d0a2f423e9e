using Engine.Android;

namespace TLCore.Utils.Desktop;

/// <summary>The permissions plug-in on a desktop: every permission counts as granted.</summary>
public static class DevicePermissionsPlugin
{
    public static JavaClassHandler Create() =>
        new JavaClassHandler(AndroidDeviceSettings.PERMISSIONS_CLASS)
            .OnStatic("CheckPermission", _ => true)
            .OnStatic("CheckWriteExternalPermission", _ => true)
            .OnStatic("RequestPermission", (Action<object[]>)(_ => { }));
}
