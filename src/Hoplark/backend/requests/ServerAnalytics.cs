/*
 * Queues a batch of analytics events as a POST to "analytics_events". Send flags the request and
 * hands it with its options to RequestQueueing; UpdateArgs puts the events on top of the base
 * arguments.
 */
using TLServer.Server;

namespace TLServer.Requests;

public static class ServerAnalytics
{
    public class AnalyticsOptions : BaseOptions
    {
        public List<object> m_events;
        public bool m_forceRecordAnalytics;

        public override void UpdateArgs(Dictionary<string, object> args)
        {
            base.UpdateArgs(args);
            // A null list becomes an empty one, so "events" is present either way.
            args["events"] = m_events ?? new List<object>();
            if (m_forceRecordAnalytics) args["force_record_analytics"] = true;
        }
    }

    public static void Send(AnalyticsOptions options, Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success)
    {
        var request = RequestQueueing.Make("POST", "analytics_events");
        request.retryRequestFromDisk = true;
        request.ignoreFrozenRequestsFlag = true;
        RequestQueueing.Queue(request, options ?? new AnalyticsOptions(), error, success, null);
    }
}
