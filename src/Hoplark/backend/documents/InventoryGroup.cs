/*
 * Maps an inventory group's texts, code and image address from backend keys to fields.
 */
namespace TLServer.Requests;

/// <summary>An inventory group ("inventory_group").</summary>
public class InventoryGroup : ServerObjectDocument
{
    public string name;
    public string description;
    public string code;
    public string imageURL;
    public bool consumable;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", nameof(name), false);
        AddMapping("description", nameof(description), false);
        AddMapping("code", nameof(code), false);
        // The key is snake case while the field ends in URL; nameof follows a field rename, the
        // key does not.
        AddMapping("image_url", nameof(imageURL), false);
    }
}
