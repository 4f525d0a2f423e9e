using System.Collections;
using TLCore.Events;

namespace TLAnalytics.Analytics;

/// <summary>Keeps every recorded event in memory, for inspection.</summary>
public sealed class DebugProvider : BaseProvider
{
    readonly List<Hashtable> m_eventList = new();

    static Action<Hashtable> s_debugAnalyticSent;

    /// <summary>Raised with the table of every recorded event.</summary>
    public static event Action<Hashtable> DebugAnalyticSent
    {
        add => EventField.Add(ref s_debugAnalyticSent, value);
        remove => EventField.Remove(ref s_debugAnalyticSent, value);
    }

    public IReadOnlyList<Hashtable> EventList => m_eventList;

    public override void StartSession() { }

    public override void FlushSession() { }

    protected override void LogEventInternal(BaseSchema schema)
    {
        var table = schema.GetDataHastable();
        m_eventList.Add(table);
        Volatile.Read(ref s_debugAnalyticSent)?.Invoke(table);
    }

    internal static void Reset() => s_debugAnalyticSent = null;
}
