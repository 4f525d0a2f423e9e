/*
 * Looks up the feedback constant and the player view once at construction, then uses them for each
 * pulse, which it also passes to HapticShake.
 */
using Engine.Android;
using Engine.Device;
using TLCore.Utils.Desktop;

namespace TLHaptics.Haptics;

/// <summary>Haptics through the player view's haptic feedback; every type gives the same pulse.</summary>
public sealed class HapticsAndroid : HapticsBase
{
    public const string FEEDBACK_CONSTANTS_CLASS = "android.view.HapticFeedbackConstants";
    public const int MIN_MEMORY_MB = 1024;

    public int HapticFeedbackConstantsKey;
    public JavaObject PlayerView;

    public HapticsAndroid()
    {
        // Comes first, so the desktop plug-ins are registered before the Java classes are looked
        // up.
        DesktopPlugins.EnsureRegistered();
        HapticFeedbackConstantsKey = new JavaClass(FEEDBACK_CONSTANTS_CLASS).GetStatic<int>("VIRTUAL_KEY");
        var activity = new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
        // Stays null when there is no current activity; Trigger then does nothing, and the window
        // does not shake either.
        PlayerView = activity?.Get<JavaObject>(DesktopActivity.PlayerViewField);
    }

    /// <summary>Devices below 1024 MB of memory are left without haptics.</summary>
    public override bool IsSupported() => DeviceInfo.SystemMemoryMB >= MIN_MEMORY_MB;

    public override void Trigger(int type)
    {
        if (PlayerView == null) return;
        PlayerView.Call<bool>("performHapticFeedback", HapticFeedbackConstantsKey);
        HapticShake.Pulse();
    }
}
