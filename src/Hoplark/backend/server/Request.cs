namespace TLServer.Server;

/// <summary>The description of one backend request, filled by the request builders.</summary>
public sealed class Request
{
    public string method = "GET";
    public string endpoint;
    public string uriObject;
    public string action;
    public string requestHash;
    public string urlOverride;
    public long utcOffset;
    public RequestData requestData = new();
    public bool saveRequestOnExit;
    public bool forceDoRequest;
    public Dictionary<string, object> unAuthPayload;
    public string[] cacheObjectIDs;
    public bool requireCacheDependencies = true;
    public CacheSearchCriteria hitCacheSearch;
    public CacheSearchCriteria[] helperCacheSearch;
    public bool cacheToDisk;
    public bool doHeadRequest;
    public long cachedTimestamp;
    public bool retryRequestFromDisk;
    public bool ignoreFrozenRequestsFlag;

    /// <summary>The "request_data" text that <see cref="requestHash"/> signs; a changed text is signed again.</summary>
    internal string signedRequestData;
}
