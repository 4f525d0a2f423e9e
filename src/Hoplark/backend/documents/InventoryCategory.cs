/*
 * Maps a category's name and code on top of what the base document already maps.
 */
namespace TLServer.Requests;

/// <summary>An inventory item category ("inventory_item_category").</summary>
public class InventoryCategory : ServerObjectDocument
{
    public string name;
    public string code;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", nameof(name), false);
        AddMapping("code", nameof(code), false);
    }
}
