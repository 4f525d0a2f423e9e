using Engine.Device;

namespace Engine.Android;

/// <summary>
/// The desktop stand-in of the app's Android activity: it runs tasks on the UI thread (the main thread,
/// next frame), names the package, and holds the engine's player view, whose haptic pulses are counted.
/// </summary>
public sealed class DesktopActivity : JavaObject
{
    public const string ActivityClassName = "android.app.Activity";
    public const string PlayerViewField = "playerView";

    int m_hapticPulses;

    public DesktopActivity() : base(ActivityClassName)
    {
        PlayerView = new JavaObject("android.view.View").OnCall("performHapticFeedback", _ =>
        {
            Interlocked.Increment(ref m_hapticPulses);
            return true;
        });
        WithField(PlayerViewField, PlayerView);
        OnCall("runOnUiThread", args =>
        {
            if (args.Length > 0 && args[0] is Action action) JavaBridge.RunOnUiThread(action);
            else Log.Warning("Java bridge: runOnUiThread needs one task.");
        });
        OnCall("getPackageName", _ => AppInfo.PackageId);
        OnCall("getApplicationContext", _ => this);
    }

    public JavaObject PlayerView { get; }

    /// <summary>How many haptic pulses the player view was asked for.</summary>
    public int HapticPulses => Volatile.Read(ref m_hapticPulses);
}
