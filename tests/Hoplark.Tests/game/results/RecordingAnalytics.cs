/*
 * Install registers this provider with a new analytics manager and hands that manager to the
 * Zozidovi facade; each schema the manager passes on is then added to Closed for tests to read.
 */
using TLAnalytics.Analytics;
using TLCore;

namespace Hoplark.Tests.Game.Results;

/// <summary>An analytics manager whose one provider keeps every recorded event.</summary>
public sealed class RecordingAnalytics : BaseProvider
{
    public readonly List<BaseSchema> Closed = new();

    public void Install()
    {
        var manager = new AnalyticsManager();
        manager.RegisterProvider(this);
        Zozidovi.InitialiseAnalyticsZozidovi(manager);
    }

    public override void StartSession() { }
    public override void FlushSession() { }
    protected override void LogEventInternal(BaseSchema schema) => Closed.Add(schema);
}
