/*
 * Holds the state and the analytics steps shared by the banner, interstitial and rewarded systems.
 * Initialise stores the provider and lets the subclass deal its ad type through DealProviderAd;
 * the other abstract methods supply the waterfall and the schema for that type. SendSelvarAdEvent
 * is the common path for interaction events: it gets a schema from the subclass, fills it and
 * hands it to AdAnalytics. The showing flag is static, so an ad started by one system makes
 * IsAdShowing true for the others until it is cleared.
 */
using System.Globalization;
using TLAnalytics.Analytics;
using TLCore.Utils;
using TLGameSettings.GameSettings;

namespace TLAds.Ads;

/// <summary>
/// What every ad system has: its enabled flag, the placement of its current request, its provider, the
/// process-wide flag that a full-screen ad shows, its provider waterfall, and its analytics events.
/// </summary>
public abstract class AdSystemBase
{
    public const string TOVREL_XPROMO_ANALYTICS_NAME = "Tovrel";
    public const string FORMAT_FULLSCREEN = "Fullscreen";
    public const string FORMAT_REWARDED = "Rewarded Ad";
    public const string AD_SHOW_REJECTED_EVENT = "ad_show_rejected";

    public enum AdInteraction
    {
        SHOWN = 0,
        CLICKED = 1,
        REWARDED = 2,
        SKIPPED = 3,
        CLOSED = 4,
        FAILED = 5,
    }

    /// <summary>
    /// Set by OnAdStarted and cleared when an ad ends or fails. A missed clear would get later
    /// interstitial and rewarded requests refused and hold back banner loads.
    /// </summary>
    static bool s_isAdShowing;

    protected bool m_adsEnabled = true;
    /// <summary>
    /// Placement of the latest accepted request. Notices that arrive later read it for their
    /// events, so it must be set before an ad is shown. The banner system leaves it null.
    /// </summary>
    protected string m_currentAdLocation;
    protected AdsProviderBase m_adsProvider;
    protected TLXPromo.XPromoAds.XPromoManager m_xPromoManager;

    /// <summary>A full-screen ad (interstitial or rewarded) is on screen.</summary>
    public static bool IsAdShowing => s_isAdShowing;

    public string SystemName { get; set; }
    public AdsProviderBase Provider => m_adsProvider;
    public TLXPromo.XPromoAds.XPromoManager XPromoManager => m_xPromoManager;
    public bool AdsEnabled => m_adsEnabled;
    public string CurrentAdLocation => m_currentAdLocation;

    // ----- virtual operations, in slot order -----

    /// <summary>Stores the cross-promotion manager (may be none), then the provider.</summary>
    public void Initialise(AdsProviderBase provider, TLXPromo.XPromoAds.XPromoManager xPromoManager)
    {
        // Stored first, so that the manager is in place when the next call reaches the subclass's
        // DealProviderAd.
        m_xPromoManager = xPromoManager;
        Initialise(provider);
    }

    public virtual void Initialise(AdsProviderBase provider)
    {
        m_adsProvider = provider;
        // The overrides use m_adsProvider without a null check, so they are called only when there
        // is one.
        if (provider != null) DealProviderAd();
    }

    public virtual void CoreInitialisationCompleted() { }

    public virtual void SetAdsEnabled(bool enabled) => m_adsEnabled = enabled;

    protected abstract string[] GetWaterfallFromAdsPlacementProvider(AdPlacementProviderWaterfall group);

    protected abstract void DealProviderAd();

    protected abstract AdSchema GetNewAdSchema(bool isXPromoAd);

    /// <summary>
    /// Does nothing by default: a type that does not override it, such as banners, gets no ad id
    /// from here.
    /// </summary>
    protected virtual void SetAdUniqueIDToSchema(bool isXPromoAd, AdSchema schema) { }

    // ----- shared operations -----

    public string[] GetProvidersWaterfall()
    {
        // Gives null when there are no current settings or no waterfall group; otherwise the
        // subclass picks its own list from the group.
        var group = AdsSettings.Current()?.adPlacementProviderWaterfall;
        return group == null ? null : GetWaterfallFromAdsPlacementProvider(group);
    }

    public string GetMediatorName(bool isXPromoAd) =>
        isXPromoAd ? TOVREL_XPROMO_ANALYTICS_NAME : m_adsProvider?.GetProviderName();

    /// <summary>
    /// Each call fills a new schema, and everything must be set before the final hand-over. The
    /// simulation flag and the impression count are touched for cross-promotion ads only.
    /// </summary>
    public void SendSelvarAdEvent(AdInteraction interaction, bool isXPromoAd, int waterfallChosen)
    {
        var schema = GetNewAdSchema(isXPromoAd);
        SetAdUniqueIDToSchema(isXPromoAd, schema);
        SetIsSimulationMode(isXPromoAd, schema);
        SetImpressionsCount(isXPromoAd, schema);
        switch (interaction)
        {
            case AdInteraction.SHOWN: schema.SetInteractionShown(); break;
            case AdInteraction.CLICKED: schema.SetInteractionClicked(); break;
            case AdInteraction.REWARDED: schema.SetInteractionRewarded(); break;
            case AdInteraction.SKIPPED: schema.SetInteractionSkipped(); break;
            case AdInteraction.CLOSED: schema.SetInteractionClosed(); break;
            case AdInteraction.FAILED: schema.SetInteractionFailed(); break;
        }
        schema.SetStackCount(waterfallChosen);
        AdAnalytics.AddInstantEvent(schema);
    }

    /// <summary>Records a refused request as the debug event "ad_show_rejected" (format, cause).</summary>
    public static void SendAdShowRejectedAnalyticEvent(string adUnitFormat, string rejectionCause)
    {
        var schema = new GenericEvent();
        schema.SetEventName(AD_SHOW_REJECTED_EVENT);
        schema.SetStringParam(0, adUnitFormat);
        schema.SetStringParam(1, rejectionCause ?? "empty");
        AdAnalytics.AddDebugEventAndClose(schema);
    }

    public static string GenerateUniqueAdId(string prefix)
    {
        // The parts are joined as text before hashing: prefix "XPromoRV", time 1000 and draw 42
        // give "XPromoRV100042". The random part is there to tell apart ids made in the same
        // millisecond; a null prefix counts as empty.
        var text = (prefix ?? "") + TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture) +
                   new Random().Next().ToString(CultureInfo.InvariantCulture);
        return Encryption.CalculateMD5Hash(text);
    }

    public bool IsXPromoSimulationMode() => m_xPromoManager?.SimulationMode() ?? false;

    public void SetIsSimulationMode(bool isXPromoAd, AdSchema schema)
    {
        if (isXPromoAd) schema.SetSimulated(IsXPromoSimulationMode());
    }

    public void SetImpressionsCount(bool isXPromoAd, AdSchema schema)
    {
        if (isXPromoAd && m_xPromoManager != null) schema.SetImpressionsCount(m_xPromoManager.GetImpressionsCount());
    }

    public void OnAdStarted()
    {
        // Sent before the flag is raised, so code run by this call does not yet see this ad in
        // IsAdShowing.
        AdEvents.SendAdStartedShowEvent();
        s_isAdShowing = true;
    }

    public void OnAdFinished() => s_isAdShowing = false;

    /// <summary>The systems clear the flag at every end of a full-screen ad.</summary>
    protected static void ClearAdShowing() => s_isAdShowing = false;

    internal static void ResetStatics() => s_isAdShowing = false;
}
