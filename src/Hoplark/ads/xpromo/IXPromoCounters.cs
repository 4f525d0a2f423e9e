namespace TLXPromo.XPromoAds;

/// <summary>What the cross-promotion manager asks of its low-latency counters.</summary>
public interface IXPromoCounters
{
    void DoOnApplicationFocus(bool hasFocus);
    void SetHasReceivedXPromoCampaings();
}
