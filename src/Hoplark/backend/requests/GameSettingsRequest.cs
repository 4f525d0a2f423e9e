/*
 * Sets the cache flags and the held document id on the request before queuing, because Queue hands
 * it on at once. Without server access the request is dropped with a warning and no callback runs.
 */
using TLServer.Server;

namespace TLServer.Requests;

public static class GameSettingsRequest
{
    /// <summary>GET "games-settings", kept on disk, answerable from the held document "settings".</summary>
    public static void RequestGameSettings(BaseOptions options, Action<Dictionary<string, object>> error,
        Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("GET", "games-settings");
        request.cacheToDisk = true;
        request.cacheObjectIDs = new[] { "settings" };
        RequestQueueing.Queue(request, options ?? new BaseOptions(), error, success, cache);
    }
}
