using TLXPromo.XPromoAds;

namespace TLXPromo.LowLatency;

/// <summary>The cross-promotion manager reaches its counters through its own interface.</summary>
public partial class XPromoLowLatencyCountersManager : IXPromoCounters
{
    /// <summary>The counters of a cross-promotion manager, with the manager as their owner.</summary>
    public static XPromoLowLatencyCountersManager For(XPromoManager manager) => new(new XPromoManagerCountersOwner(manager));
}
