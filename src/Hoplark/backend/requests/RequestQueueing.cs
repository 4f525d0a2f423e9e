using TLCore;
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>The builders' common steps: make a request, let the options write its arguments, queue it.</summary>
public static class RequestQueueing
{
    public static TLServer.Server.Request Make(string method, string endpoint, string uriObject = null, string action = null)
    {
        return new TLServer.Server.Request { method = method, endpoint = endpoint, uriObject = uriObject, action = action };
    }

    /// <summary>Queues through the facade's server access with the options' group and cache time-out, no response time-out.</summary>
    public static void Queue(TLServer.Server.Request request, BaseOptions options, Action<Dictionary<string, object>> error,
        Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        options?.UpdateArgs(request.requestData.args);
        var access = Zozidovi.Server;
        if (access == null)
        {
            Engine.Log.Warning("[Requests] no backend queue yet: \"" + request.endpoint + "\" dropped.");
            return;
        }
        access.AddRequest(request, options?.requestGroupId, error, success, cache, options?.cacheTimeOut ?? 0, -1);
    }
}
