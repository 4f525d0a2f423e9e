using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>An event held open and recorded later, joined to its copies by a join id.</summary>
public abstract class OpenSchema : BaseSchema
{
    protected static readonly Dictionary<string, string> s_jointKeys = new();

    /// <summary>Draws a new join id for this event's join key, replacing any earlier one.</summary>
    public void SetAsNewInstance()
    {
        var key = GetUniqueKeyForJoin();
        if (key == null) return;
        s_jointKeys[key] = Guid.NewGuid().ToString("D");
    }

    public virtual bool RequiresJoinKey() => true;

    public abstract string GetUniqueKeyForJoin();

    public override void ApplySpecialParams()
    {
        base.ApplySpecialParams();
        if (!RequiresJoinKey()) return;
        var key = GetUniqueKeyForJoin();
        if (key != null && s_jointKeys.TryGetValue(key, out var joinId)) SetDictValue<EventJointID>(joinId);
    }

    internal static void ResetJoinKeys() => s_jointKeys.Clear();
}
