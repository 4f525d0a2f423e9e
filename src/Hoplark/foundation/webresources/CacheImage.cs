using Engine.Rendering;

namespace TLCore.Utils;

/// <summary>A memory-cache entry: the texture held weakly, so the cache never keeps an image alive by itself.</summary>
public struct CacheImage
{
    public WeakReference<Texture> weakReference;
    public bool isCached;
    public DateTime timeStamp;

    public CacheImage(WeakReference<Texture> weakReference, bool isCached, DateTime timeStamp)
    {
        this.weakReference = weakReference;
        this.isCached = isCached;
        this.timeStamp = timeStamp;
    }

    public Texture Texture => weakReference != null && weakReference.TryGetTarget(out var t) ? t : null;
}
