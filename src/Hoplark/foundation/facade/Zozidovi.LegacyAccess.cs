namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The market's older inventory calls.</summary>
    public sealed class LegacyAccess
    {
        public string GetInventoryCategoryCode(string categoryID) => "";
    }
}
