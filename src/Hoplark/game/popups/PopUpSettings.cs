/*
 * Shows the sound and haptics state on two switches and carries out the presses on the settings
 * card. The state lives in GameSounds and Zozidovi.Haptics and no copy is kept here, so each
 * method reads it afresh. Opening uses the On and Off animations to show the present state, while
 * a press changes the state first and then plays SlideOn or SlideOff.
 */
using Engine;
using TLCore;
using TLCore.UI;
using TLUserInterface;

/// <summary>The game's settings pop-up: sound and haptics switches, the support mail and the privacy link.</summary>
public sealed partial class PopUpSettings : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpSettings";
    public const string ANIM_DEFAULT = "Default";
    public const string ANIM_SLIDEON = "SlideOn";
    public const string ANIM_SLIDEOFF = "SlideOff";
    public const string ANIM_ON = "On";
    public const string ANIM_OFF = "Off";

    public UIAnimator m_soundToggle;
    public SceneObject m_hapticToggleGroup;
    public UIAnimator m_hapticToggle;

    protected override void OnStart()
    {
        ConfigureSound();
        // Without a haptics service the row counts as unsupported and is hidden. This has to come
        // before ConfigureHaptic, which looks at whether the switch is active.
        m_hapticToggleGroup?.SetActive(Zozidovi.Haptics?.GetSupported() ?? false);
        ConfigureHaptic();
    }

    public void ConfigureSound() => m_soundToggle?.PlayAnimation(GameSounds.SFXEnabled ? ANIM_ON : ANIM_OFF);

    public void ConfigureHaptic()
    {
        if (m_hapticToggle == null || !m_hapticToggle.SceneObject.ActiveInHierarchy) return;
        // The ?? binds tighter than the ?:, so this reads as (enabled, or false without a service)
        // ? On : Off.
        m_hapticToggle.PlayAnimation(Zozidovi.Haptics?.GetEnabled() ?? false ? ANIM_ON : ANIM_OFF);
    }

    public void OnSoundTogglePressed()
    {
        // Flipped first, so that both the click sound and the animation below go by the new
        // setting.
        GameSounds.SFXEnabled = !GameSounds.SFXEnabled;
        GameSounds.Play(GameSounds.ButtonPositive);
        m_soundToggle?.PlayAnimation(GameSounds.SFXEnabled ? ANIM_SLIDEON : ANIM_SLIDEOFF);
    }

    public void OnHapticTogglePressed()
    {
        var haptics = Zozidovi.Haptics;
        // The new value is held in a local, so the animation shows what was just chosen without
        // asking the service again.
        bool on = !(haptics?.GetEnabled() ?? false);
        haptics?.SetEnabled(on);
        GameSounds.Play(GameSounds.ButtonPositive);
        m_hapticToggle?.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
    }

    protected override void OnBackPressed() => OnClosePressed();

    public void OnClosePressed()
    {
        GameSounds.Play(GameSounds.ButtonPositive);
        Close(true);
    }

    public void OnEmailPressed()
    {
        GameSounds.Play(GameSounds.ButtonPositive);
        if (Tovrel.IsInternetReachable()) CreateEmail();
        else Tovrel.ShowPopUpInfo(null);
    }

    /// <summary>
    /// Opens the mail link and also returns it, so a caller can see what was built. Without a
    /// server the body gets an empty player ID.
    /// </summary>
    public string CreateEmail()
    {
        var recipient = Tovrel.GetLocalisedText("SettingsScreen.EmailRecipient");
        var subject = Tovrel.GetLocalisedText("SettingsScreen.EmailSubject", Tovrel.GetLocalisedText("Generic.GameName"));
        var body = Tovrel.GetLocalisedText("SettingsScreen.EmailBody", Zozidovi.Server?.GetPlayerID() ?? "");
        var link = SafeLinks.MailTo(recipient, subject, body);
        Engine.Net.UrlOpener.Open(link);
        return link;
    }

    public static string MyEscapeURL(string url) => SafeLinks.Escape(url);

    public void OnPrivacyPolicyPressed()
    {
        GameSounds.Play(GameSounds.ButtonPositive);
        SafeLinks.OpenHttps(Tovrel.GetGameSettings()?.gdpr?.privacyPolicyLink);
    }
}
