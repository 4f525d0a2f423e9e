using Engine.Android;

namespace TLCore.Utils.Desktop;

/// <summary>Android's haptic feedback constants, of which the SDK reads one.</summary>
public static class HapticFeedbackConstantsPlugin
{
    public const string CLASS_NAME = "android.view.HapticFeedbackConstants";
    public const int VIRTUAL_KEY = 1;

    public static JavaClassHandler Create() => new JavaClassHandler(CLASS_NAME).StaticField("VIRTUAL_KEY", VIRTUAL_KEY);
}
