using System.Runtime.InteropServices;

namespace TLAnalytics.Analytics;

/// <summary>
/// What the analytics events report of the device. The desktop build reports its operating system,
/// processor, memory and window; tests replace the values.
/// </summary>
public static class AnalyticsDeviceInfo
{
    public const string DESKTOP_MODEL = "Desktop";

    internal static string s_model;
    internal static string s_operatingSystem;
    internal static string s_processorType;
    internal static int? s_systemMemoryMB;
    internal static int? s_screenWidth;
    internal static int? s_screenHeight;
    internal static float? s_screenDpi;

    /// <summary>The attribution SDK's device id; the attribution manager sets it once that SDK runs.</summary>
    public static Func<string> s_attributionDeviceId = () => null;

    public static string DeviceModel => s_model ?? DESKTOP_MODEL;
    public static string OperatingSystem => s_operatingSystem ?? RuntimeInformation.OSDescription;
    public static string ProcessorType => s_processorType ?? RuntimeInformation.ProcessArchitecture + " x" + Environment.ProcessorCount;
    public static int SystemMemoryMB => s_systemMemoryMB ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static int ScreenWidth => s_screenWidth ?? Engine.Screen.Width;
    public static int ScreenHeight => s_screenHeight ?? Engine.Screen.Height;
    public static float ScreenDpi => s_screenDpi ?? Engine.Screen.Dpi;

    public static string AttributionDeviceId
    {
        get
        {
            try { return s_attributionDeviceId?.Invoke(); }
            catch (Exception) { return null; }
        }
    }

    internal static void Reset()
    {
        s_model = s_operatingSystem = s_processorType = null;
        s_systemMemoryMB = s_screenWidth = s_screenHeight = null;
        s_screenDpi = null;
        s_attributionDeviceId = () => null;
    }
}
