using Engine;
using Engine.UI;

/// <summary>
/// The run's HUD: the jetpack fuel gauge, shown while the jetpack flies freely, and the out-of-fuel mark.
/// With no run in the scene a tap ends the visit and returns to the start screen.
/// </summary>
public sealed partial class GameScreen : UI.Screen
{
    public Image m_fuelGauge;
    public SceneObject m_fuelGaugeParentObj;
    public SceneObject m_outOfFuel;
    public SceneObject m_ftue;
    public IRunView m_playerCharacter;
    public float m_playerFuel;
    public float m_playerStartingFuel;
    public SceneObject m_activeFuelGaugeParent;
    public Image m_activeFuelGauge;
    public SceneObject m_noRunPanel;

    /// <summary>Finds the scene's player; the run registers its own finder.</summary>
    internal static Func<IRunView> s_findPlayer = () => SceneObject.FindFirstOfType<IRunView>();

    protected internal override void OnStart()
    {
        m_playerCharacter = s_findPlayer();
        m_playerStartingFuel = m_playerCharacter?.Fuel ?? 0f;
        if (m_ftue != null && Tovrel.GetBool(BucketFTUE.COMPLETED_FTUE, false)) m_ftue.SetActive(true);
        m_activeFuelGaugeParent = m_fuelGaugeParentObj;
        m_activeFuelGauge = m_fuelGauge;
        m_noRunPanel?.SetActive(m_playerCharacter == null);
        UpdateGauge();
    }

    protected internal override void OnUpdate() => UpdateGauge();

    void UpdateGauge()
    {
        if (m_playerCharacter == null)
        {
            m_activeFuelGaugeParent?.SetActive(false);
            m_outOfFuel?.SetActive(false);
            return;
        }
        m_playerFuel = m_playerCharacter.Fuel;
        if (m_activeFuelGauge != null) m_activeFuelGauge.FillAmount = m_playerStartingFuel > 0f ? m_playerFuel / m_playerStartingFuel : 0f;
        m_outOfFuel?.SetActive(m_playerFuel <= 0f);
        m_activeFuelGaugeParent?.SetActive(m_playerCharacter.ShowsFuelGauge);
    }

    /// <summary>The tap with no run in the scene: every game component resets and the start screen returns.</summary>
    public void OnNoRunTapped()
    {
        if (m_playerCharacter != null) return;
        GameplayEvents.SendRestartGameEvent();
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
    }
}
