using TLXPromo.XPromoAds;

namespace TLXPromo.LowLatency;

/// <summary>The counters as the cross-promotion manager sees them.</summary>
public partial class XPromoLowLatencyCountersManager : IXPromoCounters
{
}
