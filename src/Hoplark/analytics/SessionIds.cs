namespace TLAnalytics.Analytics;

/// <summary>
/// The analytics session ids as the foundation reads them: the application's and the game's. The
/// analytics pipeline sets them; before it exists both are none.
/// </summary>
public static class SessionIds
{
    public static string EngineSessionId { get; set; }
    public static string SessionId { get; set; }

    internal static void Reset()
    {
        EngineSessionId = null;
        SessionId = null;
    }
}
