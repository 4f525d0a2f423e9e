/*
 * Builds the economy calls on one pattern: make the request, set its cache and queue flags, then
 * pass it to RequestQueueing.Queue, which writes the options into the arguments and hands it to
 * the backend queue. Flags have to be set before that last step. The reads are GETs marked for the
 * disk cache, while the purchase is a POST without it. Results come only through callbacks, and
 * without server access Queue logs a warning and calls none of them.
 */
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>The economy endpoints: bank, currencies, inventory, items, products, purchases.</summary>
public static class Economy
{
    /// <summary>
    /// Stores the criteria on the request as given; null means that the request carries no such
    /// search.
    /// </summary>
    static void Searches(TLServer.Server.Request request, CacheSearchCriteria hit, CacheSearchCriteria[] helpers)
    {
        request.hitCacheSearch = hit;
        request.helperCacheSearch = helpers;
    }

    public static void GetBank(BaseOptions options, CacheSearchCriteria hitSearch, CacheSearchCriteria[] helperSearches,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("GET", "bank");
        request.cacheToDisk = true;
        // Set for bank, inventory and purchase but not for currencies, inventory items or
        // products, so keep that difference if these builders are merged.
        request.ignoreFrozenRequestsFlag = true;
        Searches(request, hitSearch, helperSearches);
        RequestQueueing.Queue(request, options ?? new BaseOptions(), error, success, cache);
    }

    public static void GetCurrencies(BaseOptions options, CacheSearchCriteria hitSearch,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("GET", "currencies");
        request.cacheToDisk = true;
        // Takes no helper searches, so only the hit search is set.
        Searches(request, hitSearch, null);
        RequestQueueing.Queue(request, options ?? new BaseOptions(), error, success, cache);
    }

    public static void GetInventory(BaseOptions options, CacheSearchCriteria hitSearch, CacheSearchCriteria[] helperSearches,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("GET", "inventory");
        request.cacheToDisk = true;
        request.ignoreFrozenRequestsFlag = true;
        Searches(request, hitSearch, helperSearches);
        RequestQueueing.Queue(request, options ?? new BaseOptions(), error, success, cache);
    }

    public static void GetInventoryItems(BaseOptions options, CacheSearchCriteria hitSearch, CacheSearchCriteria[] helperSearches,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("GET", "inventory-items");
        request.cacheToDisk = true;
        Searches(request, hitSearch, helperSearches);
        RequestQueueing.Queue(request, options ?? new BaseOptions(), error, success, cache);
    }

    /// <summary>
    /// ProductRequests.GetProducts builds the same GET but also accepts helper searches; consider
    /// both when changing the cache flags.
    /// </summary>
    public static void GetProducts(BaseOptions options, CacheSearchCriteria hitSearch,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("GET", "products");
        request.cacheToDisk = true;
        Searches(request, hitSearch, null);
        RequestQueueing.Queue(request, options ?? new BaseOptions(), error, success, cache);
    }

    public static void RequestPurchase(BaseOptions options, string productCode,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success)
    {
        // The product code and "purchase" are passed as URI object and action, so the code is not
        // among the arguments.
        var request = RequestQueueing.Make("POST", "products", productCode, "purchase");
        request.ignoreFrozenRequestsFlag = true;
        // The null is the cache callback: a purchase reports only an error or a success.
        RequestQueueing.Queue(request, options ?? new BaseOptions(), error, success, null);
    }
}
