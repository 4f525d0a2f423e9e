/*
 * Builds the interstitial event from mediator and location, both written without an empty check;
 * the interaction is added through AdSchema's setters.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"ad_interstitial": one interaction with an interstitial.</summary>
public sealed class AdInterstitialSchema : AdSchema
{
    public const string EVENT_NAME = "ad_interstitial";

    public AdInterstitialSchema(string mediator, string location)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppAdContext>(mediator);
        SetDictValue<AppAdLocation>(location);
    }
}
