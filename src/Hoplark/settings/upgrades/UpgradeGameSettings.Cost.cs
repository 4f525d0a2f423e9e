using TLServer.Requests;

public partial class UpgradeGameSettings
{
    /// <summary>An upgrade's cost: base and the amount added per (level + 1).</summary>
    public partial class Cost : ServerObjectBase
    {
        public int startingCost;
        public float costMultiplier;

        protected override void AddMappings()
        {
            AddMapping("startingCost", nameof(startingCost), false);
            AddMapping("costMultiplier", nameof(costMultiplier), false);
        }
    }
}
