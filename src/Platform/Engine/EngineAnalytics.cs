namespace Engine;

/// <summary>
/// The engine's own usage analytics, device statistics and performance reporting. The desktop engine
/// collects nothing; the switches are kept so that a consent decision can be read back.
/// </summary>
public static class EngineAnalytics
{
    public static bool Enabled { get; set; } = true;
    public static bool DeviceStatsEnabled { get; set; } = true;
    public static bool PerformanceReportingEnabled { get; set; } = true;
    public static bool LimitUserTracking { get; set; }
}
