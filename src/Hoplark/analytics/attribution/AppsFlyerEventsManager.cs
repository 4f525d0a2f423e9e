/*
 * Listens for completed levels and for ad clicks and closes, and turns them into named events with
 * text parameters. The handlers all end in SendAppsFlyerEvent, which asks the settings on each
 * call, so a change there takes effect without a restart. An event that passes goes to the SDK and
 * then to the listeners of AppsFlyerEvents.
 */
using System.Globalization;
using TLCore;
using TLGameCore.Events;
using Vendors.Attribution;
using Vendors.Mediation;

namespace TLAttribution.Attribution;

/// <summary>
/// Turns a completed level and the mediation SDK's ad clicks and closes into attribution in-app
/// events, each only when the settings name it as enabled. Its subscriptions last for the process.
/// </summary>
public sealed class AppsFlyerEventsManager
{
    public const string LEVEL_ACHIEVED_EVENT = "af_level_achieved";
    public const string AD_CLICK_EVENT = "af_ad_click";
    public const string AD_VIEW_EVENT = "af_ad_view";
    public const string LEVEL_PARAM = "af_level";
    public const string SCORE_PARAM = "af_score";
    public const string AD_TYPE_PARAM = "af_adrev_ad_type";
    public const string CURRENCY_PARAM = "af_currency";
    public const string CURRENCY = "USD";
    public const string INTERSTITIAL = "interstitial";
    public const string REWARD = "reward";

    readonly AttributionSdk m_sdk;

    public AppsFlyerEventsManager() : this(AttributionSdk.Current, MediationSdk.Current) { }

    public AppsFlyerEventsManager(AttributionSdk sdk, MediationSdk mediation)
    {
        m_sdk = sdk ?? AttributionSdk.Current;
        mediation ??= MediationSdk.Current;
        // Subscribed here and not removed, partly through lambdas that could not be removed later;
        // create one instance, or each event is sent twice.
        GameCoreEvents.LevelCompleted += HandleLevelAchievedEvent;
        mediation.InterstitialClicked += _ => SendIronSourceInterstitialClickedEvent();
        mediation.RewardedClicked += (placement, _) => SendIronSourceRewardedAdClickedEvent(placement);
        mediation.InterstitialClosed += _ => SendIronSourceInterstitialViewedEvent();
        mediation.RewardedClosed += _ => SendIronSourceRewardedAdViewedEvent();
    }

    public void HandleLevelAchievedEvent()
    {
        int current = Zozidovi.GameCore?.ProgressManager?.GetCurrentLevel() ?? 0;
        // Reports the level before the current one, taking progress to have moved on already: a
        // current level of 5 is sent as 4.
        SendLevelAchievedEvent(current - 1);
    }

    public void SendLevelAchievedEvent(int level, float? score = null)
    {
        // Numbers are written with the invariant culture, so the text does not vary with the
        // device's language.
        var values = new Dictionary<string, string> { [LEVEL_PARAM] = level.ToString(CultureInfo.InvariantCulture) };
        // The score parameter is left out altogether when no score is given, as when a level is
        // completed through the handler above.
        if (score.HasValue) values[SCORE_PARAM] = FixedPoint.F8(score.Value);
        SendAppsFlyerEvent(LEVEL_ACHIEVED_EVENT, values);
    }

    public void SendAdClickedEvent(string adType) => SendAppsFlyerEvent(AD_CLICK_EVENT, AdValues(adType));

    public void SendAdViewedEvent(string adType) => SendAppsFlyerEvent(AD_VIEW_EVENT, AdValues(adType));

    public void SendIronSourceInterstitialClickedEvent() => SendAdClickedEvent(INTERSTITIAL);
    /// <summary>
    /// The placement does not reach the event; rewarded ads are told apart from interstitials by ad
    /// type alone.
    /// </summary>
    public void SendIronSourceRewardedAdClickedEvent(string placement) => SendAdClickedEvent(REWARD);
    public void SendIronSourceInterstitialViewedEvent() => SendAdViewedEvent(INTERSTITIAL);
    public void SendIronSourceRewardedAdViewedEvent() => SendAdViewedEvent(REWARD);

    public void SendAppsFlyerEvent(string eventName, Dictionary<string, string> parameters)
    {
        // A disabled event reaches neither the SDK nor the listeners.
        if (!ShouldSendEvent(eventName)) return;
        // The SDK comes first, so a listener that throws cannot keep the event from being sent.
        m_sdk.SendEvent(eventName, parameters);
        AppsFlyerEvents.SendAppsFlyerRegisteredEvent(eventName, parameters);
    }

    /// <summary>An event is off unless the settings' custom-event list names it; the first entry with its name decides.</summary>
    public static bool ShouldSendEvent(string eventName)
    {
        var list = Zozidovi.GameSettings?.GetGameSettings()?.appsFlyerAttributionSettings?.customEventSettings;
        if (list == null) return false;
        foreach (var entry in list)
        {
            // Null entries and entries without a name are skipped, so one incomplete item does not
            // hide those after it.
            if (entry?.eventName == null) continue;
            // Names are compared case-sensitively. A disabled entry ends the search too, even if a
            // later duplicate is enabled.
            if (string.Equals(entry.eventName, eventName, StringComparison.Ordinal)) return entry.enabled;
        }
        return false;
    }

    /// <summary>
    /// Creates a new dictionary per call, because the SDK and the listeners are handed the object
    /// itself.
    /// </summary>
    static Dictionary<string, string> AdValues(string adType) => new()
    {
        [AD_TYPE_PARAM] = adType,
        [CURRENCY_PARAM] = CURRENCY,
    };
}
