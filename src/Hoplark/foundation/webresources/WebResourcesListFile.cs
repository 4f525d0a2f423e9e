namespace TLCore.WebResources;

/// <summary>What the web-resource list file holds: the whole index, keyed by relative address.</summary>
public sealed class WebResourcesListFile
{
    public int version = WebResourcesManager.LIST_FILE_VERSION;
    public Dictionary<string, CacheData> resources = new();
}
