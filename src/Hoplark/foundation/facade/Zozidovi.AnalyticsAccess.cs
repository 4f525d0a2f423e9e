using TLAnalytics.Analytics;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Analytics; until the analytics manager exists events are dropped and get-or-join answers a new, unfiled event.</summary>
    public sealed class AnalyticsAccess
    {
        public void AddEvent(ClosedSchema schema) { }
        public void AddEvent(OpenSchema openSchema) { }
        public void AddDebugEvent(OpenSchema openSchema) { }
        public int AddEventWithKey(OpenSchema schema) => -1;
        public int AddDebugEventWithKey(OpenSchema openSchema) => -1;
        public void CloseEvent<T>() where T : OpenSchema { }
        public void CloseEventWithKey<T>(int key) where T : OpenSchema { }
        public T GetOrJoinEvent<T>() where T : OpenSchema, new() => new();
        public T GetOrJoinEventWithKey<T>(int key) where T : OpenSchema, new() => new();
        public void FlushSession() { }
    }
}
