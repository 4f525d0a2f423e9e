using System.Collections;
using TLCore.Events;

namespace TLAnalytics.Analytics;

/// <summary>
/// Keeps the latest recorded events in memory, for inspection.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public sealed class DebugProvider : BaseProvider
{
    /// <summary>How many events are kept; older ones are let go, so a long session does not grow without end.</summary>
    public const int MAX_EVENTS = 1000;

    readonly List<Hashtable> m_eventList = new();

    /// <summary>Raised with the table of every recorded event.</summary>
    public static event Action<Hashtable> DebugAnalyticSent;

    public IReadOnlyList<Hashtable> EventList => m_eventList;

    public override void StartSession() { }

    public override void FlushSession() { }

    protected override void LogEventInternal(BaseSchema schema)
    {
        var table = schema.GetDataHastable();
        if (m_eventList.Count >= MAX_EVENTS) m_eventList.RemoveAt(0);
        m_eventList.Add(table);
        Volatile.Read(ref DebugAnalyticSent)?.Invoke(table);
    }

    internal static void Reset() => DebugAnalyticSent = null;
}
