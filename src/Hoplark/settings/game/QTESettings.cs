/*
 * Holds the reward QTE's round interval, multiplier list, needle speed and three switches for the
 * base parser to fill. Without initialisers, an absent key leaves zero, false or null.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>The reward QTE: how often it replaces the plain results, its multipliers and needle.</summary>
public partial class QTESettings : ServerObjectBase
{
    /// <summary>
    /// Is 0 when the key is missing, so a reader that divides by it must test for 0 first.
    /// </summary>
    public int rewardQTEEveryXRounds;
    public int[] rewardQTEMultiplier;
    public float rewardQTENeedleSpeed;
    public bool rewardQTETextRVButton;
    public bool rewardQTETextDeclineButton;
    public bool rewardQTEFreeFirstTime;

    protected override void AddMappings()
    {
        AddMapping("rewardQTEEveryXRounds", nameof(rewardQTEEveryXRounds), false);
        AddMapping("rewardQTEMultiplier", nameof(rewardQTEMultiplier), false);
        AddMapping("rewardQTENeedleSpeed", nameof(rewardQTENeedleSpeed), false);
        AddMapping("rewardQTETextRVButton", nameof(rewardQTETextRVButton), false);
        AddMapping("rewardQTETextDeclineButton", nameof(rewardQTETextDeclineButton), false);
        AddMapping("rewardQTEFreeFirstTime", nameof(rewardQTEFreeFirstTime), false);
    }
}
