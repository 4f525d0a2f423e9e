/*
 * Gathers a device profile when constructed: raw figures come from AnalyticsDeviceInfo, country
 * and segments from the caller. Screen size and device type are not read but worked out from
 * width, height and dpi.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"player_created": the backend made a player; the device, its country and segments.</summary>
public sealed class PlayerCreatedSchema : ClosedSchema
{
    public const string EVENT_NAME = "player_created";

    /// <summary>Diagonals above this many inches count as a tablet.</summary>
    public const float TABLET_DIAGONAL_INCHES = 6.75f;

    public PlayerCreatedSchema(string countryCode, string[] segmentIDs)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameDevicePlatform>("android");

        int width = AnalyticsDeviceInfo.ScreenWidth;
        int height = AnalyticsDeviceInfo.ScreenHeight;
        float dpi = AnalyticsDeviceInfo.ScreenDpi;
        SetDictValue<GameDeviceModel>(AnalyticsDeviceInfo.DeviceModel);
        SetDictValue<GameDeviceOS>(AnalyticsDeviceInfo.OperatingSystem);
        SetDictValue<GameDeviceScreenDPI>(dpi);
        SetDictValue<GameDeviceScreenHeight>(height);
        SetDictValue<GameDeviceScreenWidth>(width);
        SetDictValue<GameDeviceSystemMemory>(AnalyticsDeviceInfo.SystemMemoryMB);
        SetDictValue<GameDeviceProcessorType>(AnalyticsDeviceInfo.ProcessorType);

        SetTextIfNotEmpty<GameDeviceCountry>(countryCode);
        // Segments become one comma-joined text, and a null array becomes an empty text.
        SetDictValue<GameSegmentId>(segmentIDs == null ? "" : string.Join(",", segmentIDs));

        // Pixel diagonal over dpi gives inches: 1080 by 1920 at 320 dpi is about 2203 / 320 =
        // 6.88, a TABLET; at 400 dpi it is 5.51, a MOBILE. A dpi of 0 skips the division and
        // yields 0, hence MOBILE. Widening to double before multiplying keeps large sizes from
        // overflowing int.
        float diagonal = dpi == 0f ? 0f : (float)(Math.Sqrt((double)width * width + (double)height * height) / dpi);
        SetDictValue<GameDeviceScreenSize>(diagonal);
        SetDictValue<GameDeviceType>(diagonal > TABLET_DIAGONAL_INCHES ? "TABLET" : "MOBILE");

        SetTextIfNotEmpty<GameAppsFlyerID>(AnalyticsDeviceInfo.AttributionDeviceId);
    }
}
