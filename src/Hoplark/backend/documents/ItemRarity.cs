/*
 * Maps a rarity's texts, code, weight and payback from backend keys to fields.
 */
namespace TLServer.Requests;

/// <summary>An item rarity ("item_rarity").</summary>
public class ItemRarity : ServerObjectDocument
{
    public string name;
    public string description;
    public string code;
    /// <summary>
    /// A float, unlike the whole-number payback, so fractional weights keep their fraction.
    /// </summary>
    public float weight;
    public int payback;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", nameof(name), false);
        AddMapping("description", nameof(description), false);
        AddMapping("code", nameof(code), false);
        AddMapping("weight", nameof(weight), false);
        AddMapping("payback", nameof(payback), false);
    }
}
