namespace TLAnalytics.Analytics;

/// <summary>
/// The analytics parameter family: one class per key fixes the key text and its value type, so a key is
/// spelled once and a value of the wrong type is refused. Holds the keys the events built so far use.
/// </summary>
public static partial class AnalyticParameterTypes
{
    public interface BaseParameterType
    {
        string Name();
        Type Type();
    }

    /// <summary>A parameter class whose key and type are given once, by its declaration.</summary>
    public abstract class Key<TValue>(string name) : BaseParameterType
    {
        public string Name() => name;
        public Type Type() => typeof(TValue);
    }

    static readonly Dictionary<Type, BaseParameterType> s_typesPool = new();

    public static BaseParameterType GetParameterType<T>() where T : BaseParameterType, new()
    {
        if (!s_typesPool.TryGetValue(typeof(T), out var instance))
        {
            instance = new T();
            s_typesPool[typeof(T)] = instance;
        }
        return instance;
    }

    // Common and recording-time parameters.
    public sealed class EventInfoCreated() : Key<long>("event_info_created");
    public sealed class EventInfoTimezoneOffset() : Key<int>("event_info_timezone_offset");
    public sealed class AppSessionID() : Key<string>("app_session_id");
    public sealed class GameSessionID() : Key<string>("game_session_id");
    public sealed class GameDeviceVersion() : Key<string>("game_device_version");
    public sealed class GameInfoID() : Key<string>("game_info_id");
    public sealed class GamePlayerID() : Key<string>("game_player_id");
    public sealed class AppInstallID() : Key<string>("app_install_id");
    public sealed class GameDevicePlatform() : Key<string>("game_device_platform");
    public sealed class GameVendorID() : Key<string>("game_vendor_id");
    public sealed class EventInfoType() : Key<string>("event_info_type");
    public sealed class EventInfoSubmitted() : Key<long>("event_info_submitted");
    public sealed class EventJointID() : Key<string>("event_join_id");

    // Player actions.
    public sealed class AppActionType() : Key<string>("app_action_type");
    public sealed class AppActionContext() : Key<string>("app_action_context");
    public sealed class AppActionValue() : Key<int>("app_action_value");
    public sealed class AppActionID() : Key<string>("app_action_id");
}
