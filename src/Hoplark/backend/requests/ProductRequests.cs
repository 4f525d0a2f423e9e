/*
 * Queues a GET of "products" for the disk cache with both hit and helper searches, where
 * Economy.GetProducts takes only a hit search.
 */
using TLServer.Server;

namespace TLServer.Requests;

public static class ProductRequests
{
    /// <summary>
    /// Adds nothing to the base, so just the common arguments are sent.
    /// </summary>
    public class GetProductsOptions : BaseOptions
    {
    }

    public static void GetProducts(GetProductsOptions options, CacheSearchCriteria hitSearch, CacheSearchCriteria[] helperSearches,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("GET", "products");
        request.cacheToDisk = true;
        request.hitCacheSearch = hitSearch;
        request.helperCacheSearch = helperSearches;
        RequestQueueing.Queue(request, options ?? new GetProductsOptions(), error, success, cache);
    }
}
