/// <summary>A template screen no code opens.</summary>
public sealed partial class LevelCompleteScreen : UI.Screen
{
    public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
