using TLAnalytics.Analytics;
using TLCore;

namespace Hoplark.Tests.Analytics;

/// <summary>An analytics provider that keeps every event it is handed, in order, and each flush as a null entry.</summary>
public sealed class RecordingAnalytics : BaseProvider
{
    readonly List<BaseSchema> m_events = new();

    public IReadOnlyList<BaseSchema> Events => m_events;

    /// <summary>An analytics manager with this one provider, put in the facade.</summary>
    public static RecordingAnalytics Install()
    {
        var recorder = new RecordingAnalytics();
        var manager = new AnalyticsManager();
        manager.RegisterProvider(recorder);
        Zozidovi.InitialiseAnalyticsZozidovi(manager);
        return recorder;
    }

    public override void StartSession() { }
    public override void FlushSession() => m_events.Add(null);
    protected override void LogEventInternal(BaseSchema schema) => m_events.Add(schema);
}
