/*
 * Adapts a cross-promotion manager to the interface through which the counters reach their owner.
 * The counters call SubscribeCountersToXPromoAdEvents while they are being constructed, and from
 * then on each ad event is wrapped and passed to the matching counter method. In the other
 * direction, the counters fetch the lifetime value and deliver predictions through the manager
 * held here.
 */
using TLServer.Requests;
using TLXPromo.Events;
using TLXPromo.XPromoAds;

namespace TLXPromo.LowLatency;

/// <summary>The cross-promotion manager as the counters' owner: its lifetime value, its predictions, its ad events.</summary>
public sealed class XPromoManagerCountersOwner : IXPromoCountersOwner
{
    readonly XPromoManager m_manager;

    public XPromoManagerCountersOwner(XPromoManager manager) => m_manager = manager;

    public float GetCurrentLtv() => m_manager?.GetCurrentLtv() ?? 0f;

    public void SetXPromoPredictResponse(List<XPromoPredict> predictions) => m_manager?.SetXPromoPredictResponse(predictions);

    /// <summary>
    /// Call it once per counters instance. The handlers are lambdas that are not kept, so they
    /// cannot be removed later, and a second call would record each impression twice.
    /// </summary>
    public void SubscribeCountersToXPromoAdEvents(XPromoLowLatencyCountersManager counters)
    {
        if (counters == null) return;
        XPromoEvents.OnInterstitialAdClickedEvent += info => counters.OnXpromoInterstitialClicked(Wrap(info));
        XPromoEvents.OnInterstitialAdStartedEvent += info => counters.OnXpromoInterstitialWatched(Wrap(info));
        XPromoEvents.OnRewardAdClickedEvent += info => counters.OnXPromoRewardedClicked(Wrap(info));
        XPromoEvents.OnRewardAdStartedEvent += info => counters.OnXPromoRewardedWatched(Wrap(info));
    }

    /// <summary>
    /// Null stays null, since the counters ignore an event whose ad is null. Otherwise each event
    /// gets a new wrapper around the same info.
    /// </summary>
    static IXPromoCountedAd Wrap(XPromoAdInfo info) => info == null ? null : new CountedAdInfo(info);

    /// <summary>The counters' view of the ad info; the ad-unit word is written back into the shared record.</summary>
    sealed class CountedAdInfo(XPromoAdInfo info) : IXPromoCountedAd
    {
        public string AdUnitType { get => info.adUnitType; set => info.adUnitType = value; }
        /// <summary>
        /// Null when the ad or its campaign is missing; the counters then skip the creative read.
        /// </summary>
        public string CampaignCreativeID => info.ad?.Campaign?.creativeID;
        /// <summary>
        /// Decided by the ad's own type, not by the AdUnitType word, and false when there is no ad.
        /// </summary>
        public bool IsRewardAd => info.ad != null && info.ad.AdType == TLServer.Requests.XPromoCreativeExtensions.AdType.REWARD;
        public string AppCreativeID => info.appCreativeID;
        public string CampaignID => info.campaignID;
        public string Location => info.location;
        public string CreativeTargetGameID => info.creativeTargetGameID;
        public string AdUnitId => info.adUnitId;
        public bool ProviderNoFill => info.providerNoFill;
        public float Cost => info.cost;
        public float AppliedBid => info.appliedBid;
        public float? ModelBid => info.modelBid;
        public float? PLTV => info.pLTV;
        public int AppAddImpressionCount => info.appAddImpressionCount;
    }
}
