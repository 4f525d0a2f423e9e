/*
 * Supplies the setters that complete a banner, interstitial or reward event after its constructor
 * has set the name and mediator. Callers should set the values before recording the event.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The base of the three ad events: one interaction with one ad.</summary>
public abstract class AdSchema : ClosedSchema
{
    /// <summary>
    /// The six interaction setters write to the same key, AppAdType, so an event is meant to carry
    /// one of them.
    /// </summary>
    public void SetInteractionShown() => SetDictValue<AppAdType>("shown");
    public void SetInteractionClicked() => SetDictValue<AppAdType>("clicked");
    public void SetInteractionRewarded() => SetDictValue<AppAdType>("rewarded");
    public void SetInteractionSkipped() => SetDictValue<AppAdType>("skipped");
    public void SetInteractionClosed() => SetDictValue<AppAdType>("closed");
    public void SetInteractionFailed() => SetDictValue<AppAdType>("failed");

    public void SetAdUniqueID(string adUniqueId)
    {
        if (!string.IsNullOrEmpty(adUniqueId)) SetDictValue<AppAdUniqueId>(adUniqueId);
    }

    public void SetSimulated(bool simulated) => SetDictValue<AppAdSimulation>(simulated);
    public void SetImpressionsCount(int count) => SetDictValue<AppAdImpressionsCount>(count);

    public void SetStackCount(int count)
    {
        // A count of 0 or less leaves the key out, unlike the impressions count, which is written
        // whatever its value.
        if (count >= 1) SetDictValue<AppAdStackCount>(count);
    }

    public void SetBidUSD(float bid) => SetDictValue<AppAdBid>(bid);
    public void SetAdProvider(string provider) => SetDictValue<AppAdProvider>(provider);
}
