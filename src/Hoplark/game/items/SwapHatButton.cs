/*
 * Keeps the hat button in step with HatManager. On waking it subscribes to two events and draws
 * itself once; a later unlock redraws count and icon, and a press swaps the hat before the icon is
 * read again. ConfigVisuals decides whether the button shows at all, so it has to run before
 * SwitchHatIconToNextHat, which skips a hidden button.
 */
using Engine;
using Engine.UI;
using TLCore.Utils;
using TLGameSettings.GameSettings;

/// <summary>Shows how many hats are unlocked and the worn one, and steps the worn hat backwards through them.</summary>
public sealed partial class SwapHatButton : BaseBehaviour
{
    public Text m_textField;
    public SceneObject m_visuals;
    public Image hatIcon;

    protected override void OnWake()
    {
        GameSettingsEvents.GameSettingsUpdated += HandleGameSettingsUpdated;
        GameplayEvents.VIPHatUnlocked += GameplayEvents_VIPHatUnlocked;
        ConfigVisuals();
        SwitchHatIconToNextHat();
    }

    protected override void OnDestroyed()
    {
        // Takes the handlers off again, or the events would go on calling a destroyed button.
        base.OnDestroyed();
        GameSettingsEvents.GameSettingsUpdated -= HandleGameSettingsUpdated;
        GameplayEvents.VIPHatUnlocked -= GameplayEvents_VIPHatUnlocked;
    }

    public void ConfigVisuals()
    {
        var hats = HatManager.Instance;
        int total = hats.NumberOfHatsInGame();
        int unlocked = hats.NumberOfHatsUnlocked();
        // A single hat leaves nothing to swap to, so the button needs two; with 3 of 7 unlocked
        // the text reads 3/7.
        if (m_visuals != null) m_visuals.SetActive(unlocked > 1);
        if (unlocked >= 2 && m_textField != null)
            m_textField.Value = unlocked.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + total.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The icon shows the hat the character wears, as the hero on the start screen does.</summary>
    public void SwitchHatIconToNextHat()
    {
        if (m_visuals == null || !m_visuals.ActiveSelf || hatIcon == null) return;
        hatIcon.Sprite = HatManager.Instance.GetCurrentHat()?.hatSprite;
    }

    public void OnButtonPress()
    {
        GameSounds.Play(ItemSounds.SwapHats);
        HatManager.Instance.SwapHats();
        SwitchHatIconToNextHat();
    }

    void HandleGameSettingsUpdated() => ConfigVisuals();

    void GameplayEvents_VIPHatUnlocked()
    {
        ConfigVisuals();
        SwitchHatIconToNextHat();
    }
}
