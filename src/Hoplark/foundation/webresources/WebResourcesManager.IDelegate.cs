namespace TLCore.WebResources;

public sealed partial class WebResourcesManager
{
    /// <summary>The caller that wants to hear how a caching request ended.</summary>
    public interface IDelegate
    {
        void GetWebResourceCacheFinished(string resourceId, bool succeeded);
    }
}
