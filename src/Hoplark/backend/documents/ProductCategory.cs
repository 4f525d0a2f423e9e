/*
 * Maps a product category's name and code from the backend's keys, after the entries of the base
 * document.
 */
namespace TLServer.Requests;

/// <summary>A product category ("product_category").</summary>
public class ProductCategory : ServerObjectDocument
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
