/*
 * Clears static state that would outlive a test flow by calling each class's own ResetStatics, so
 * one flow's listeners, lists and flags do not reach the next.
 */
namespace TLGameplay;

/// <summary>The kit's static events and lists, emptied between test flows.</summary>
internal static class KitStatics
{
    public static void ResetAll()
    {
        SimpleBank.ResetStatics();
        ResourcesManager.ResetStatics();
        ScoreManager.ResetStatics();
        Ranking.ResetStatics();
        ExperienceManager.ResetStatics();
        GameProgressManager.ResetStatics();
        UpgradeManager.ResetStatics();
        OfflineEarningsPopUp.ResetStatics();
        PopUpPrizeBox.ResetStatics();
        TimerWidget.ResetStatics();
        TouchArea.ResetStatics();
    }
}
