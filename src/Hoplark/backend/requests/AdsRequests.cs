/*
 * Posts one ad impression record to "mopub-impressions"; the options write their fields into the
 * arguments while the request is being queued.
 */
using TLServer.Server;

namespace TLServer.Requests;

public static class AdsRequests
{
    public class MopubILDROptions : BaseOptions
    {
        public string m_vendorID;
        public string m_impressionData;
        public long m_deviceTime;
        public string m_adUniqueID;

        public override void UpdateArgs(Dictionary<string, object> args)
        {
            base.UpdateArgs(args);
            // These keys are written even when unset, as null or 0, whereas the base class leaves
            // out its null fields.
            args["vendor_id"] = m_vendorID;
            args["ildr_response"] = m_impressionData;
            args["device_time_ms"] = m_deviceTime;
            args["client_unique_id"] = m_adUniqueID;
        }
    }

    public static void MopubILRD(MopubILDROptions options, Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success)
    {
        RequestQueueing.Queue(RequestQueueing.Make("POST", "mopub-impressions"), options ?? new MopubILDROptions(), error, success, null);
    }
}
