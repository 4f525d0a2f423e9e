using TLCore.UI;

/// <summary>
/// Whether a pop-up holds the game (the pause pop-up, the tutorial, any open pop-up): the run's per-frame
/// steps stop while it does.
/// </summary>
public static class RunPause
{
    public static bool PauseShowing() => PausePopUp.Showing();

    public static bool GameHeld() => PauseShowing() || PopUpBase.IsTherePopupActive();
}
