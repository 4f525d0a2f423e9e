using Engine;

namespace Vendors.CrashReporter;

/// <summary>Stand-in of the mobile-analytics SDK that ships with the crash reporter: it records the events it is given; nothing is sent.</summary>
public sealed class MobileAnalytics
{
    static MobileAnalytics s_default;

    readonly List<string> m_events = new();

    /// <summary>The SDK of the process; a test puts a fresh one in place.</summary>
    public static MobileAnalytics Default
    {
        get => s_default ??= new MobileAnalytics();
        set => s_default = value;
    }

    public IReadOnlyList<string> LoggedEvents => m_events;

    public void LogEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        m_events.Add(name);
        Log.Info("Simulated mobile analytics: event " + name);
    }
}
