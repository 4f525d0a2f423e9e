using Engine;
using Engine.UI;

namespace TLGameplay;

/// <summary>One cosmetic a game authors: its id, the key of its name, its object and its picture.</summary>
public sealed class CosmeticData
{
    public string clientID;
    public string localKey;
    public Template gameObject;
    public Sprite displayImage;
}
