using System.Runtime.InteropServices;

namespace TLAnalytics.Analytics;

/// <summary>
/// What the analytics events report of the device. The desktop build reports its operating system,
/// processor, memory and window.
/// </summary>
public static class AnalyticsDeviceInfo
{
    public const string DESKTOP_MODEL = "Desktop";

    /// <summary>The attribution SDK's device id; the attribution provider sets it once that SDK runs.</summary>
    internal static Func<string> s_attributionDeviceId = () => null;

    public static string DeviceModel => DESKTOP_MODEL;
    public static string OperatingSystem => RuntimeInformation.OSDescription;
    public static string ProcessorType => RuntimeInformation.ProcessArchitecture + " x" + Environment.ProcessorCount;
    public static int SystemMemoryMB => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static int ScreenWidth => Engine.Screen.Width;
    public static int ScreenHeight => Engine.Screen.Height;
    public static float ScreenDpi => Engine.Screen.Dpi;

    public static string AttributionDeviceId
    {
        get
        {
            try { return s_attributionDeviceId?.Invoke(); }
            catch (Exception) { return null; }
        }
    }

    internal static void Reset() => s_attributionDeviceId = () => null;
}
