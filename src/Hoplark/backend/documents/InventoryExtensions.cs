namespace TLServer.Requests;

public static class InventoryExtensions
{
    /// <summary>The quantity of an item code; 0 when the inventory does not list it.</summary>
    public static int GetInventoryItemBalance(this Inventory inventory, string code) =>
        inventory?.balances != null && code != null && inventory.balances.TryGetValue(code, out var n) ? n : 0;
}
