using Engine;
using Engine.UI;

/// <summary>One hat's assets: its id as the settings and the save use it, its model and its icon.</summary>
public sealed class HatInventoryItem
{
    public string clientID;
    public Template hatGO;
    public Sprite hatSprite;
}
