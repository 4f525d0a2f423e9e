/*
 * Builds the player_created event entirely in its constructor, reading screen, memory and
 * processor data at that moment. Country and attribution id are left out when empty, while the
 * segment list is always set.
 */
using System.Runtime.InteropServices;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The event "player_created": the new player's device, country and segments.</summary>
public sealed class PlayerCreatedSchema : ClosedSchema
{
    public const string EVENT_NAME = "player_created";

    /// <summary>The attribution SDK's device id; none until attribution exists.</summary>
    public static Func<string> AttributionDeviceId = () => null;

    public PlayerCreatedSchema(string countryCode, string[] segmentIDs)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameDevicePlatform>("android");
        SetDictValue<GameDeviceModel>("Desktop");
        SetDictValue<GameDeviceOS>(RuntimeInformation.OSDescription);
        float dpi = Engine.Screen.Dpi;
        int width = Engine.Screen.Width, height = Engine.Screen.Height;
        SetDictValue<GameDeviceScreenDpi>(dpi);
        SetDictValue<GameDeviceScreenHeight>(height);
        SetDictValue<GameDeviceScreenWidth>(width);
        // Bytes to whole mebibytes: 8,589,934,592 bytes give 8192. The division comes before the
        // cast, which keeps the value within an int.
        SetDictValue<GameDeviceSystemMemory>((int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)));
        SetDictValue<GameDeviceProcessorType>(RuntimeInformation.ProcessArchitecture + " x" + Environment.ProcessorCount);
        if (!string.IsNullOrEmpty(countryCode)) SetDictValue<GameDeviceCountry>(countryCode);
        SetDictValue<GameSegmentID>(segmentIDs == null || segmentIDs.Length == 0 ? "" : string.Join(",", segmentIDs));
        // Pixel diagonal over dpi gives inches: 1920 x 1080 at 96 dpi is about 2203 / 96 = 22.9, a
        // TABLET. The float casts avoid integer overflow, and a dpi of 0 yields 0 and so MOBILE.
        float diagonal = dpi == 0 ? 0f : MathF.Sqrt((float)width * width + (float)height * height) / dpi;
        SetDictValue<GameDeviceScreenSize>(diagonal);
        SetDictValue<GameDeviceType>(diagonal > 6.75f ? "TABLET" : "MOBILE");
        var appsflyer = AttributionDeviceId();
        if (!string.IsNullOrEmpty(appsflyer)) SetDictValue<GameAppsflyerID>(appsflyer);
    }
}
