/*
 * Tests the pause and settings pop-ups on a canvas that the constructor sets up before each test.
 * The pause tests follow the time scale, which is governed by named holds in GameTimeScale and
 * returns to 1 only when the last hold is released. The settings tests call the button handlers
 * directly and read the toggles, the sounds and the addresses collected in UrlOpener.Opened.
 * Server settings are installed before the pop-up opens.
 */
using Engine;
using Engine.Net;
using TLCore.UI;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game;

public class GamePopUpTests : IDisposable
{
    readonly GameHost m_game = new();

    public GamePopUpTests() => m_game.UsePopUpCanvas();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void The_pause_pop_up_holds_time_until_closed()
    {
        var pause = PopUpBase.ShowPopup<PausePopUp>(PausePopUp.PREFAB_NAME);
        m_game.Loop.Step();
        Assert.True(PausePopUp.Showing());
        Assert.Equal(0f, Time.Scale);
        pause.OnClosePressed();
        // Closing takes effect in two stages: the hold is released and the object hidden within
        // the call, but the object is destroyed only in the next step.
        Assert.False(PausePopUp.Showing());
        Assert.Equal(1f, Time.Scale);
        Assert.False(pause.SceneObject.ActiveSelf);
        m_game.Loop.Step();
        Assert.True(pause.IsDestroyed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void Closing_either_of_the_pause_and_earnings_holds_leaves_time_stopped_while_the_other_is_open()
    {
        // The hold is taken by name without opening an earnings pop-up, so the two orders of
        // closing can be tested alone. Here the pause closes first; the second half starts again
        // from 1 and ends the earnings hold first.
        GameTimeScale.Hold(GameTimeScale.EARNINGS);
        var pause = PopUpBase.ShowPopup<PausePopUp>(PausePopUp.PREFAB_NAME);
        m_game.Loop.Step();
        pause.OnClosePressed();
        Assert.Equal(0f, Time.Scale);          // the earnings pop-up still holds it
        GameTimeScale.Release(GameTimeScale.EARNINGS);
        Assert.Equal(1f, Time.Scale);

        pause = PopUpBase.ShowPopup<PausePopUp>(PausePopUp.PREFAB_NAME);
        m_game.Loop.Step();
        GameTimeScale.Hold(GameTimeScale.EARNINGS);
        GameTimeScale.Release(GameTimeScale.EARNINGS);     // the earnings close while paused
        Assert.Equal(0f, Time.Scale);
        pause.OnClosePressed();
        Assert.Equal(1f, Time.Scale);
    }

    PopUpSettings OpenSettings()
    {
        var popup = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME);
        m_game.Loop.Step(2);
        return popup;
    }

    [Fact]
    public void The_sound_switch_flips_the_effects_and_slides_and_a_device_without_haptics_hides_that_row()
    {
        var sounds = m_game.HearSounds();
        var popup = OpenSettings();
        Assert.Equal("On", popup.m_soundToggle.GetCurrentAnim());
        Assert.False(popup.m_hapticToggleGroup.ActiveSelf);
        // The hidden row's toggle has played no animation, unlike the sound toggle, which is
        // already at "On".
        Assert.Equal("", popup.m_hapticToggle.GetCurrentAnim());
        popup.OnSoundTogglePressed();
        m_game.Loop.Step();
        Assert.False(GameSounds.SFXEnabled);
        // A press slides, while opening the pop-up shows "On" without a slide. The press is still
        // answered with a sound, although it has just turned the effects off.
        Assert.Equal("SlideOff", popup.m_soundToggle.GetCurrentAnim());
        Assert.Equal(GameSounds.ButtonPositive, sounds.Started.Last());
        popup.OnClosePressed();
        m_game.Loop.Step(30);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void The_mail_link_escapes_every_part_with_spaces_as_percent_twenty()
    {
        var popup = OpenSettings();
        var link = popup.CreateEmail();
        Assert.Equal("mailto:support@hoplark.example?subject=Hoplark%20feedback&body=Player%20id%3A%20", link);
        // The at sign stays, but characters that would start or divide the query are escaped, so
        // an address cannot add fields to the link.
        Assert.Equal("a%26b%3Fc@x%20y", TLUserInterface.SafeLinks.EscapeAddress("a&b?c@x y"));
        Assert.DoesNotContain("+", link);
        // CreateEmail both returns the link and opens it.
        Assert.Equal(link, UrlOpener.Opened.Last());
        // A literal plus becomes %2B, so a plus in the result could only come from a wrongly
        // escaped space.
        Assert.Equal("a%20b%26c%3Dd%2Be", PopUpSettings.MyEscapeURL("a b&c=d+e"));
        Assert.Equal("a%20b", TLUserInterface.PopUpSettings.MyEscapeURL("a b"));
    }

    [Fact]
    public void Without_internet_the_mail_button_shows_the_info_pop_up_and_opens_nothing()
    {
        m_game.Loop.Templates.Register(PopUpInfo.TEMPLATE_PATH, PopUpInfo.BuildTemplate);
        Network.OverrideForThisFlow = Reachability.NotReachable;
        var popup = OpenSettings();
        // Compared as a count, because the list may already hold earlier entries.
        int opened = UrlOpener.Opened.Count;
        popup.OnEmailPressed();
        Assert.Equal(opened, UrlOpener.Opened.Count);
        Assert.NotNull(SceneObject.FindFirstOfType<PopUpInfo>());
    }

    /// <summary>
    /// Only the first row has both an absolute form and the https scheme. The null row must be
    /// refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("https://hoplark.example/privacy", true)]
    [InlineData("http://hoplark.example/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/privacy", false)]
    [InlineData(null, false)]
    public void The_privacy_link_opens_only_as_an_absolute_https_address(string link, bool opens)
    {
        var settings = new GameSettings();
        settings.gdpr.privacyPolicyLink = link;
        SettingsDocument.Install(settings);
        var popup = OpenSettings();
        int before = UrlOpener.Opened.Count;
        popup.OnPrivacyPolicyPressed();
        Assert.Equal(opens ? before + 1 : before, UrlOpener.Opened.Count);
        // Read only when a link was opened, since Last throws on an empty list.
        if (opens) Assert.Equal(link, UrlOpener.Opened.Last());
    }
}
