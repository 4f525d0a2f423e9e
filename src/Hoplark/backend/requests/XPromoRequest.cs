/*
 * Queues the GET to "xpromo/query", adding the SDK version to the base arguments.
 */
using TLServer.Server;

namespace TLServer.Requests;

public static class XPromoRequest
{
    public class XPromoOptions : BaseOptions
    {
        public string m_tovrelSDKVersion;

        public override void UpdateArgs(Dictionary<string, object> args)
        {
            base.UpdateArgs(args);
            // Written even when no version was set: with default options the key is present and
            // its value is null.
            args["tovrel_sdk_version"] = m_tovrelSDKVersion;
        }
    }

    public static void RequestXPromo(XPromoOptions options, Action<Dictionary<string, object>> error,
        Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        RequestQueueing.Queue(RequestQueueing.Make("GET", "xpromo/query"), options ?? new XPromoOptions(), error, success, cache);
    }
}
