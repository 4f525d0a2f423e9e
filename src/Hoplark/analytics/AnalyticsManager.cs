namespace TLAnalytics.Analytics;

public class AnalyticsManager
{
    public static string SESSION_ID = "";
    public static string ENGINE_SESSION_ID = "";
    internal static void ResetStatics() { SESSION_ID = ""; ENGINE_SESSION_ID = ""; }
}
