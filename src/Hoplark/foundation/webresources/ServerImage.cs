using Engine.Rendering;

namespace TLCore.Utils;

/// <summary>What an image request delivers: the texture, and whether it came from the memory cache.</summary>
public struct ServerImage
{
    public Texture texture;
    public bool isCached;

    public ServerImage(Texture texture, bool isCached)
    {
        this.texture = texture;
        this.isCached = isCached;
    }
}
