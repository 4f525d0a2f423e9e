using TLGameplay;

/// <summary>Clears the statics of the results, the QTE, chests and the kit's pop-ups, as a fresh process has them.</summary>
internal static class ResultsStatics
{
    public static void ResetAll()
    {
        PopUpEarnings.ResetStatics();
        PopUpProgressReward.ResetStatics();
        UnlockManager.ResetStatics();
    }
}
