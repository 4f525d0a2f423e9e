namespace TLServer.Requests;

/// <summary>The player's bank ("bank"): currency code to balance.</summary>
public class Bank : ServerObjectDocument
{
    public Dictionary<string, int> balances;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("balances", nameof(balances), false);
    }
}
