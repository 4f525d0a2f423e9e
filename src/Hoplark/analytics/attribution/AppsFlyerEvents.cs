using TLCore.Events;

namespace TLAttribution.Attribution;

/// <summary>
/// Re-announces every in-app event sent to the attribution SDK.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public static class AppsFlyerEvents
{
    public delegate void AppsFlyerRegisteredEventHandler(string eventName, Dictionary<string, string> parameters);

    public static event AppsFlyerRegisteredEventHandler AppsFlyerRegisteredEvent;

    public static void SendAppsFlyerRegisteredEvent(string eventName, Dictionary<string, string> parameters) =>
        Volatile.Read(ref AppsFlyerRegisteredEvent)?.Invoke(eventName, parameters);

    internal static void Reset() => AppsFlyerRegisteredEvent = null;
}
