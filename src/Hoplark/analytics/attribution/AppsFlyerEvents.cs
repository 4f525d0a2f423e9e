using TLCore.Events;

namespace TLAttribution.Attribution;

/// <summary>Re-announces every in-app event sent to the attribution SDK.</summary>
public static class AppsFlyerEvents
{
    public delegate void AppsFlyerRegisteredEventHandler(string eventName, Dictionary<string, string> parameters);

    static AppsFlyerRegisteredEventHandler s_appsFlyerRegistered;

    public static event AppsFlyerRegisteredEventHandler AppsFlyerRegisteredEvent
    {
        add => EventField.Add(ref s_appsFlyerRegistered, value);
        remove => EventField.Remove(ref s_appsFlyerRegistered, value);
    }

    public static void SendAppsFlyerRegisteredEvent(string eventName, Dictionary<string, string> parameters) =>
        Volatile.Read(ref s_appsFlyerRegistered)?.Invoke(eventName, parameters);

    internal static void Reset() => s_appsFlyerRegistered = null;
}
