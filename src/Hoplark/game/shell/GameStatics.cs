/// <summary>Clears the game's statics (event hub, adapters, pop-up flags) so that a test starts as a fresh process does.</summary>
internal static class GameStatics
{
    public static void ResetAll()
    {
        GameplayEvents.Reset();
        GameSettingsReader.Reset();
        GameSounds.Reset();
        GameTimeScale.Reset();
        Tovrel.Reset();
        ProgressRewardManager.ResetStatics();
        PausePopUp.ResetStatics();
        StartScreen.ResetStatics();
        ListExtensions.ResetRandom();
        ResultsStatics.ResetAll();
        RunStatics.ResetAll();
    }
}
