/// <summary>
/// The end of a run as the results see it: what was handed over (coins, tip, best distance), and the
/// restart by tap that stands in while no results pop-up template exists.
/// </summary>
public static class RunResults
{
    public const string RESULTS_POPUP = "Prefabs/Popups/PopupResults";
    public const int NO_TIP = -1;
    public const int TIP_PRE_JUMP = 0;
    public const int TIP_JUMP = 1;

    public static int LastCoins { get; internal set; }
    public static int LastTip { get; internal set; } = NO_TIP;
    public static bool LastBestChecked { get; internal set; }
    public static int HandOffs { get; internal set; }
    /// <summary>True while the run waits for the tap that restarts it (no results pop-up).</summary>
    public static bool WaitingForRestart { get; internal set; }

    internal static void Reset()
    {
        LastCoins = 0;
        LastTip = NO_TIP;
        LastBestChecked = false;
        HandOffs = 0;
        WaitingForRestart = false;
    }
}
