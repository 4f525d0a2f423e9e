using TLServer.Requests;

namespace TLXPromo.LowLatency;

/// <summary>
/// What the counters need of the cross-promotion manager that owns them: its lifetime value, a place for
/// bid predictions, and the cross-promotion ad events, which it raises.
/// </summary>
public interface IXPromoCountersOwner
{
    /// <summary>Lifetime value plus value since boot.</summary>
    float GetCurrentLtv();

    void SetXPromoPredictResponse(List<XPromoPredict> predictions);

    /// <summary>
    /// Subscribes the counters' four cross-promotion handlers (interstitial and rewarded, started and clicked)
    /// to the owner's ad events; called once, while the counters are built.
    /// </summary>
    void SubscribeCountersToXPromoAdEvents(XPromoLowLatencyCountersManager counters);
}
