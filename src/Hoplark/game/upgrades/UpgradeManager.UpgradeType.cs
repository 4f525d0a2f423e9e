public partial class UpgradeManager
{
    /// <summary>
    /// Names, through ToString, select the saved level; renaming one loses it.
    /// </summary>
    public enum UpgradeType
    {
        JUMP = 0,
        JETPACK = 1,
        OFFLINE = 2,
    }
}
