using TLXPromo.LowLatency;

namespace TLXPromo.XPromoAds;

/// <summary>Makes the manager's low-latency counters; a test may ask for counters that count nothing.</summary>
public static class XPromoCounters
{
    public sealed class None : IXPromoCounters
    {
        public void DoOnApplicationFocus(bool hasFocus) { }
        public void SetHasReceivedXPromoCampaings() { }
    }

    /// <summary>A test may build its own counters for the manager.</summary>
    internal static Func<XPromoManager, IXPromoCounters> s_factory;

    public static IXPromoCounters Create(XPromoManager manager) => s_factory?.Invoke(manager) ?? TLXPromo.LowLatency.XPromoLowLatencyCountersManager.For(manager);
}
