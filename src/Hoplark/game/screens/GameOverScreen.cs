using Engine.UI;

/// <summary>A template screen no code opens: the run's earnings and a way back to the start screen.</summary>
public sealed partial class GameOverScreen : UI.Screen
{
    public Text m_earnings;

    /// <summary>The rounded run distance of the run's distance marker.</summary>
    static int RoundedDistance() => DistanceManager.Exist ? DistanceManager.Instance.GetDistanceMarker()?.GetRoundedDistance() ?? 0 : 0;

    protected override void OnStart()
    {
        if (m_earnings != null) m_earnings.Value = "$" + RoundedDistance().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ResetGame()
    {
        GameplayEvents.SendRestartGameEvent();
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
    }

    public void OnDoublePressed() { }
}
