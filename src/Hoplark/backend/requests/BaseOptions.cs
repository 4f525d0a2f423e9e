/*
 * Supplies the base for the endpoint options: a subclass extends UpdateArgs by calling it first
 * and then adding its own keys, which therefore win over equal common ones.
 */
namespace TLServer.Requests;

/// <summary>The arguments common to every endpoint, and the call's cache time-out and request group.</summary>
public class BaseOptions
{
    public int limit = 1000;
    public int hitsSize = -1;
    public int orderSize = -1;
    public string sortBy = "new";
    public string filterBy;
    public string queryText;
    public int cacheTimeOut;
    public string requestGroupId;
    public bool ditchRequestIfCanceled;

    public virtual void UpdateArgs(Dictionary<string, object> args)
    {
        // With the defaults only limit 1000 and sort_by "new" are written.
        args["limit"] = limit;
        if (sortBy != null) args["sort_by"] = sortBy;
        if (hitsSize >= 0) args["hits_size"] = hitsSize;
        if (orderSize >= 0) args["order_size"] = orderSize;
        if (queryText != null) args["query_text"] = queryText;
        if (filterBy != null) args["filter_by"] = filterBy;
    }
}
