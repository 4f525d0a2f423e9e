using Engine;
using Engine.UI;

/// <summary>
/// The run's HUD: the jetpack fuel gauge, shown while the jetpack flies freely, the out-of-fuel mark for a
/// moment when the tank runs dry, and the tap hint while a tap is due. With no run in the scene a tap ends
/// the visit and returns to the start screen.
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
    /// <summary>Seconds the out-of-fuel mark stays once the tank is empty.</summary>
    public float m_outOfFuelTime = 1.5f;
    bool m_ftueAllowed;
    float m_emptyFor;

    /// <summary>Finds the scene's player: the run's character, else any other run view (tests).</summary>
    static IRunView FindPlayer()
    {
        var character = SceneObject.FindFirstOfType<PlayerCharacter>();
        return character != null ? new CharacterView(character) : SceneObject.FindFirstOfType<IRunView>();
    }

    /// <summary>The character's fuel; the gauge shows in free fall until the pet has kicked it.</summary>
    sealed class CharacterView(PlayerCharacter character) : IRunView
    {
        public float Fuel => character.IsDestroyed ? 0f : character.GetCurrentFuel();
        public bool ShowsFuelGauge => !character.IsDestroyed && character.GetCharacterState() == PlayerCharacter.State.FREE_FALL && !character.HasBeenHitByPet();
        public bool TapDue => !character.IsDestroyed && character.TapDue;
    }

    protected override void OnStart()
    {
        m_playerCharacter = FindPlayer();
        m_playerStartingFuel = m_playerCharacter?.Fuel ?? 0f;
        // The hint is allowed once the tutorial is done, and then shown only while a tap would jump.
        m_ftueAllowed = m_ftue != null && Tovrel.GetBool(BucketFTUE.COMPLETED_FTUE, false);
        m_activeFuelGaugeParent = m_fuelGaugeParentObj;
        m_activeFuelGauge = m_fuelGauge;
        m_noRunPanel?.SetActive(m_playerCharacter == null);
        UpdateGauge();
    }

    protected override void OnUpdate() => UpdateGauge();

    void UpdateGauge()
    {
        if (m_playerCharacter == null)
        {
            m_activeFuelGaugeParent?.SetActive(false);
            m_outOfFuel?.SetActive(false);
            m_ftue?.SetActive(false);
            return;
        }
        m_playerFuel = m_playerCharacter.Fuel;
        if (m_activeFuelGauge != null) m_activeFuelGauge.FillAmount = m_playerStartingFuel > 0f ? m_playerFuel / m_playerStartingFuel : 0f;
        // Unscaled: the landing's slow motion must not stretch the moment.
        m_emptyFor = m_playerFuel <= 0f ? m_emptyFor + Time.UnscaledDelta : 0f;
        m_outOfFuel?.SetActive(m_playerFuel <= 0f && m_emptyFor <= m_outOfFuelTime);
        m_ftue?.SetActive(m_ftueAllowed && m_playerCharacter.TapDue);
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
