namespace TLAnalytics.Analytics;

/// <summary>
/// The analytics session ids as the foundation reads them: the application's and the game's. They are
/// the analytics manager's session fields under other names.
/// </summary>
public static class SessionIds
{
    public static string EngineSessionId
    {
        get => AnalyticsManager.ENGINE_SESSION_ID;
        set => AnalyticsManager.ENGINE_SESSION_ID = value;
    }

    public static string SessionId
    {
        get => AnalyticsManager.SESSION_ID;
        set => AnalyticsManager.SESSION_ID = value;
    }

    internal static void Reset() => AnalyticsManager.ResetStatics();
}
