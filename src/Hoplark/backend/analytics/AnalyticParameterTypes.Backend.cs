/*
 * Declares typed keys for analytics events: each nested class fixes the name sent and, through
 * Key, the type of its value. A schema picks a key by its class, as PlayerCreatedSchema does with
 * SetDictValue, so changing a string here changes the reported field.
 */
namespace TLAnalytics.Analytics;

// The keys of the backend's two events (player registration and the hashed advertising id).
public static partial class AnalyticParameterTypes
{
    public sealed class GameDeviceModel() : Key<string>("game_device_model");
    public sealed class GameDeviceOS() : Key<string>("game_device_os");
    public sealed class GameDeviceScreenDpi() : Key<float>("game_device_screen_dpi");
    public sealed class GameDeviceScreenHeight() : Key<int>("game_device_screen_height");
    public sealed class GameDeviceScreenWidth() : Key<int>("game_device_screen_width");
    public sealed class GameDeviceSystemMemory() : Key<int>("game_device_system_memory");
    public sealed class GameDeviceProcessorType() : Key<string>("game_device_processor_type");
    public sealed class GameDeviceCountry() : Key<string>("game_device_country");
    public sealed class GameSegmentID() : Key<string>("game_segment_id");
    /// <summary>
    /// The screen diagonal in inches, computed from width, height and dpi; 0 when the dpi is
    /// unknown.
    /// </summary>
    public sealed class GameDeviceScreenSize() : Key<float>("game_device_screen_size");
    public sealed class GameDeviceType() : Key<string>("game_device_type");
    /// <summary>
    /// Left out of player_created when the attribution SDK has no id.
    /// </summary>
    public sealed class GameAppsflyerID() : Key<string>("game_appsflyer_id");
    public sealed class GameAdvertiserID() : Key<string>("game_advertiser_id");
}
