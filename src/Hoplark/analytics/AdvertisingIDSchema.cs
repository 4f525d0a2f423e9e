/*
 * Wraps an advertising id in its event; the hashing is the caller's task, as the text is written
 * here unchanged.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"hashed_ad_id": the hashed advertising id.</summary>
public sealed class AdvertisingIDSchema : ClosedSchema
{
    public const string EVENT_NAME = "hashed_ad_id";

    public AdvertisingIDSchema(string hashedAdvertisingID)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameAdvertiserID>(hashedAdvertisingID);
    }
}
