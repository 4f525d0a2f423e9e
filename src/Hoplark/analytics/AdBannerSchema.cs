/*
 * Builds the banner event with its mediator under AppAdContext; the caller adds the interaction
 * through the setters inherited from AdSchema.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"ad_banner": one interaction with a banner.</summary>
public sealed class AdBannerSchema : AdSchema
{
    public const string EVENT_NAME = "ad_banner";

    public AdBannerSchema(string adMediator)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppAdContext>(adMediator);
    }
}
