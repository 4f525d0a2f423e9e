/*
 * Runs the settings pop-up. OnStart sets the switches to the current sound and haptics state, and
 * the press handlers change that state through GameSounds and Zozidovi.Haptics, slide the switch
 * and play a sound. Mail and privacy links go out through SafeLinks. Most collaborators and
 * widgets are reached with null checks, so the pop-up also works where one is missing.
 */
using Engine;
using TLCore;
using TLCore.UI;

namespace TLUserInterface;

/// <summary>The SDK's settings pop-up: sound and haptics switches, a feedback mail and the privacy link.</summary>
public class PopUpSettings : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpSettings";
    public const string ANIM_ON = "On";
    public const string ANIM_OFF = "Off";
    public const string ANIM_SLIDEON = "SlideOn";
    public const string ANIM_SLIDEOFF = "SlideOff";

    public UIAnimator m_soundToggle;
    public SceneObject m_hapticToggleGroup;
    public UIAnimator m_hapticToggle;
    public SceneObject m_feedbackButton;
    public SceneObject m_privacyPolicyButton;

    // Each sound of this pop-up: the audio list's clip on the effects channel, no delay, forced, not looping.
    protected virtual void PlaySound(string sound) => GameSounds.Play(sound);

    protected virtual bool SFXEnabled { get => GameSounds.SFXEnabled; set => GameSounds.SFXEnabled = value; }

    protected override void OnStart()
    {
        // On and Off show the state at opening; the slide animations are for presses.
        m_soundToggle?.PlayAnimation(SFXEnabled ? ANIM_ON : ANIM_OFF);
        bool supported = Zozidovi.Haptics?.GetSupported() ?? false;
        m_hapticToggleGroup?.SetActive(supported);
        // ActiveInHierarchy also depends on the parents, so the group is switched before this
        // test.
        if (supported && m_hapticToggle != null && m_hapticToggle.SceneObject.ActiveInHierarchy)
            m_hapticToggle.PlayAnimation(Zozidovi.Haptics.GetEnabled() ? ANIM_ON : ANIM_OFF);
        PlaySound("ButtonPositive");
    }

    public void OnSoundTogglePressed()
    {
        SFXEnabled = !SFXEnabled;
        // Read back after the write, so the switch shows the state that was actually kept.
        bool on = SFXEnabled;
        m_soundToggle?.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
        PlaySound(on ? "ButtonPositive" : "ButtonNegative");
    }

    public void OnHapticTogglePressed()
    {
        var haptics = Zozidovi.Haptics;
        bool on = !(haptics?.GetEnabled() ?? false);
        haptics?.SetEnabled(on);
        m_hapticToggle?.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
        PlaySound(on ? "ButtonPositive" : "ButtonNegative");
    }

    public void OnEmailPressed()
    {
        if (Engine.Net.Network.Reachability != Engine.Net.Reachability.NotReachable)
        {
            var text = Zozidovi.Localisation;
            var gameName = text?.GetLocalisedString("Generic.GameName");
            // Missing texts become empty parts of the mail link instead of stopping it.
            SafeLinks.OpenMail(text?.GetLocalisedString("SettingsScreen.EmailRecipient"),
                SafeFormat(text?.GetLocalisedString("SettingsScreen.EmailSubject"), gameName),
                SafeFormat(text?.GetLocalisedString("SettingsScreen.EmailBody"), Zozidovi.Server?.GetPlayerID()));
            PlaySound("ButtonPositive");
        }
        else
        {
            Zozidovi.Core?.ShowPopUpInfo(null);
            PlaySound("ButtonNegative");
        }
    }

    /// <summary>
    /// With no settings or no link this passes null, which OpenHttps refuses with a logged warning.
    /// </summary>
    public void OnPrivacyPolicyPressed() => SafeLinks.OpenHttps(GameSettingsLink());

    protected override void OnBackPressed() => OnClosePressed();

    public void OnClosePressed()
    {
        Close(true);
        PlaySound("ButtonNegative");
    }

    public static string MyEscapeURL(string url) => SafeLinks.Escape(url);

    /// <summary>
    /// Gives "ID 42" for "ID {0}" and 42. A malformed format, such as "ID {1}" with its single
    /// value, comes back unchanged, so a bad localised text cannot break the mail button.
    /// </summary>
    static string SafeFormat(string format, object value)
    {
        if (format == null) return "";
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format; }
    }

    static string GameSettingsLink() => GameSettingsReader.Current()?.gdpr?.privacyPolicyLink;
}
