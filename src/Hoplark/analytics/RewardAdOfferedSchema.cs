using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"ad_reward_offered": counts the rewarded ads offered while it is open; it is not joined.</summary>
public sealed class RewardAdOfferedSchema : OpenSchema
{
    public const string EVENT_NAME = "ad_reward_offered";

    public RewardAdOfferedSchema() => m_eventName = EVENT_NAME;

    public int OfferedCount
    {
        get => GetDictValue<AppAdValue, int>();
        set => SetDictValue<AppAdValue>(value);
    }

    public override bool RequiresJoinKey() => false;

    public override string GetUniqueKeyForJoin() => typeof(RewardAdOfferedSchema).FullName;
}
