using TLServer.Requests;

/// <summary>The game's upgrade subtree: the jump, jetpack and offline upgrades.</summary>
public partial class UpgradeGameSettings : ServerObjectBase
{
    public JumpUpgrade jump;
    public Jetpack jetpack;
    public Offline offline;

    protected override void AddMappings()
    {
        AddMapping("jump", nameof(jump), false);
        AddMapping("jetpack", nameof(jetpack), false);
        AddMapping("offline", nameof(offline), false);
    }
}
