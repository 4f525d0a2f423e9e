/*
 * Queues the POST to "xpromo/predict", whose arguments are the caller's prediction table and
 * nothing else.
 */
using TLServer.Server;

namespace TLServer.Requests;

public static class XPromoPredictRequest
{
    /// <summary>The prediction table replaces the arguments: no base arguments are written.</summary>
    public class XPromoOptions : BaseOptions
    {
        public Dictionary<string, object> m_predictJsonStructure;

        public override void UpdateArgs(Dictionary<string, object> args)
        {
            args.Clear();
            if (m_predictJsonStructure == null) return;
            foreach (var kv in m_predictJsonStructure) args[kv.Key] = kv.Value;
        }
    }

    public static void RequestXPromoPredict(XPromoOptions options, Action<Dictionary<string, object>> error,
        Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("POST", "xpromo/predict");
        request.forceDoRequest = true;
        options ??= new XPromoOptions();
        // The copy protects the caller's table: UpdateArgs clears the table it is given before
        // filling it, so if that were m_predictJsonStructure itself, its entries would be lost
        // before the loop could read them.
        request.requestData.args = new Dictionary<string, object>(options.m_predictJsonStructure ?? new Dictionary<string, object>());
        RequestQueueing.Queue(request, options, error, success, cache);
    }
}
