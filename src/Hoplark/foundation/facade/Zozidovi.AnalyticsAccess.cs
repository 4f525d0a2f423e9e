/*
 * Passes the game's analytics calls to one AnalyticsManager, fixed when the wrapper is built.
 * InitialiseAnalyticsZozidovi stores that wrapper on the shared Zozidovi instance. Keyed events
 * follow an order: an add call returns an int key, and the caller keeps it to join or close that
 * event later.
 */
using TLAnalytics.Analytics;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Analytics; without the analytics manager events are dropped and get-or-join answers a new, unfiled event.</summary>
    public sealed class AnalyticsAccess
    {
        readonly AnalyticsManager m_analyticsManager;

        public AnalyticsAccess() { }

        public AnalyticsAccess(AnalyticsManager analyticsManager) => m_analyticsManager = analyticsManager;

        public AnalyticsManager GetAnalyticsManager() => m_analyticsManager;

        public void AddEvent(ClosedSchema schema) => m_analyticsManager?.AddInstantEvent(schema);
        public void AddEvent(OpenSchema openSchema) => m_analyticsManager?.AddOpenEvent(openSchema);
        public void AddDebugEvent(OpenSchema openSchema) => m_analyticsManager?.AddOpenDebugEvent(openSchema);
        /// <summary>
        /// With no manager the null-conditional call yields null and the caller gets -1 as its key.
        /// Passing that key to CloseEventWithKey is harmless then, because the close is dropped as
        /// well.
        /// </summary>
        public int AddEventWithKey(OpenSchema schema) => m_analyticsManager?.AddOpenEventWithKey(schema) ?? -1;
        public int AddDebugEventWithKey(OpenSchema openSchema) => m_analyticsManager?.AddOpenDebugEventWithKey(openSchema) ?? -1;
        public void CloseEvent<T>() where T : OpenSchema => m_analyticsManager?.CloseOpenEvent<T>();
        public void CloseEventWithKey<T>(int key) where T : OpenSchema => m_analyticsManager?.CloseOpenEventWithKey<T>(key);
        /// <summary>
        /// Tests the manager explicitly so that new() covers a missing manager only; whatever an
        /// existing manager returns is passed on as it is. Without one, two calls give two
        /// unrelated objects.
        /// </summary>
        public T GetOrJoinEvent<T>() where T : OpenSchema, new() => m_analyticsManager != null ? m_analyticsManager.GetOpenOrJoinEvent<T>() : new();
        public T GetOrJoinEventWithKey<T>(int key) where T : OpenSchema, new() => m_analyticsManager != null ? m_analyticsManager.GetOpenOrJoinEventWithKey<T>(key) : new();
        public void FlushSession() => m_analyticsManager?.FlushSession();
    }

    /// <summary>The analytics step of start-up hands the manager over; the first call wins.</summary>
    public static void InitialiseAnalyticsZozidovi(AnalyticsManager analyticsManager) =>
        Instance.m_analyticsAccess ??= new AnalyticsAccess(analyticsManager);
}
