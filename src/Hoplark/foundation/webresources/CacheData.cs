namespace TLCore.WebResources;

/// <summary>One entry of the web-resource index: the relative address, when it was fetched or last used, its extension.</summary>
public struct CacheData
{
    public string url;
    public long timeStamp;
    public string format;

    public CacheData(string url, long timeStamp, string format)
    {
        this.url = url;
        this.timeStamp = timeStamp;
        this.format = format;
    }
}
