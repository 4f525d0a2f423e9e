/*
 * Queues a GET of "cross-promotion" marked for the disk cache, with default options when none are
 * given; the outcome arrives only through the callbacks.
 */
using TLServer.Server;

namespace TLServer.Requests;

public static class CrossPromotionRequest
{
    public static void RequestCrossPromotion(BaseOptions options, Action<Dictionary<string, object>> error,
        Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("GET", "cross-promotion");
        request.cacheToDisk = true;
        RequestQueueing.Queue(request, options ?? new BaseOptions(), error, success, cache);
    }
}
