/*
 * Reports either edge of a session, and the state passed in decides which figures go along. Both
 * branches read them from the running core at construction, so the object must be built at the
 * moment it describes.
 */
using TLCore;
using TLCore.SaveData;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"app_session": a session started (with the push count) or ended (with play and ad time).</summary>
public sealed class SessionSchema : ClosedSchema
{
    public const string EVENT_NAME = "app_session";

    public enum State
    {
        STARTED = 0,
        ENDED = 1,
    }

    public SessionSchema(State state)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppActionContext>(state.ToString());
        if (state == State.STARTED)
        {
            // Without a core the push count is reported as 0.
            SetDictValue<AppActionValue>(Zozidovi.Core?.GetInt(BucketCore.PUSH_NOTIFICATION_COUNT, 0) ?? 0);
        }
        else
        {
            // Without a core or its statistics, both times are reported as 0.
            var stats = Zozidovi.Core?.GetUseStats();
            SetDictValue<AppPlayTime>(stats?.GetSessionGameplayTime() ?? 0L);
            SetDictValue<AppAdTime>(stats?.GetSessionAdWatchedTime() ?? 0L);
        }
    }
}
