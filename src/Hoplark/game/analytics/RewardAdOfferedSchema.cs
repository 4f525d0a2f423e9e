using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The event "ad_reward_offered": counts the rewarded-ad offers shown until the session flushes.</summary>
public sealed class RewardAdOfferedSchema : OpenSchema
{
    public const string EVENT_NAME = "ad_reward_offered";

    public RewardAdOfferedSchema() => m_eventName = EVENT_NAME;

    public int OfferedCount
    {
        get => GetDictValue<AppActionValue, int>();
        set => SetDictValue<AppActionValue>(value);
    }

    public override bool RequiresJoinKey() => false;

    public override string GetUniqueKeyForJoin() => null;
}
