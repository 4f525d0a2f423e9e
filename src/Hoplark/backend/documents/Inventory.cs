namespace TLServer.Requests;

/// <summary>The player's inventory ("base_inventory"): item code to quantity.</summary>
public class Inventory : ServerObjectDocument
{
    public Dictionary<string, int> balances;
    public string playerID;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("balances", nameof(balances), false);
        AddMapping("player_id", nameof(playerID), false);
    }
}
