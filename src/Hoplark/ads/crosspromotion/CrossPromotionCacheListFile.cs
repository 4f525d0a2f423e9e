namespace TLCrossPromotion;

/// <summary>What the cached-video list file holds: plain JSON of the records, never a serialised object graph.</summary>
public sealed class CrossPromotionCacheListFile
{
    public int version = CrossPromotionCache.LIST_FILE_VERSION;
    public List<CPCacheData> videos = new();
}
