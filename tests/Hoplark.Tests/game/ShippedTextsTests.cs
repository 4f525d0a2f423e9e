using TLLocalisation.Localisation;

namespace Hoplark.Tests.Game;

/// <summary>The shipped language files say what the screens that show them do.</summary>
public class ShippedTextsTests
{
    static LocalisationManager Language(string id)
    {
        var manager = new LocalisationManager();
        manager.SetLanguage(id);
        Assert.Equal(id, manager.CurrentLanguageID);
        return manager;
    }

    [Theory]
    [InlineData("en", "line", "ring")]
    [InlineData("de", "Linie", "Ring")]
    [InlineData("fr", "ligne", "anneau")]
    public void The_line_tip_follows_a_missed_line_and_the_ring_tip_missed_rings(string language, string line, string ring)
    {
        var texts = Language(language);
        // The jump line failing shows the pre-jump tip; the rings failing the jump tip.
        Assert.Contains(line, texts.GetString("PopupEarnings.PreJumpTip"));
        Assert.DoesNotContain(ring, texts.GetString("PopupEarnings.PreJumpTip"));
        Assert.Contains(ring, texts.GetString("PopupEarnings.JumpTip"));
        Assert.Contains("jetpack", texts.GetString("PopupEarnings.JumpTip"), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("en", "change")]
    [InlineData("de", "ändern")]
    [InlineData("fr", "changer")]
    public void The_consent_body_names_the_tick_box_and_button_shown_and_the_follow_up_promises_no_setting(string language, string change)
    {
        var texts = Language(language);
        string button = texts.GetString("GDPR.OK"), tick = texts.GetString("GDPR.PrivacyTickBox");
        foreach (var key in new[] { "GDPR.Body", "GDPR.BodyNoTracking" })
        {
            Assert.Contains($"\"{button}\"", texts.GetString(key));
            Assert.Contains($"\"{tick}\"", texts.GetString(key));
            Assert.DoesNotContain($"\"{texts.GetString("GDPR.IAgree")}\"", texts.GetString(key), StringComparison.OrdinalIgnoreCase);
        }
        // The settings pop-up only opens the policy: no follow-up may say the choice is changed there.
        foreach (var key in new[] { "GDPR.AndroidRevokeConsent", "GDPR.IosRevokeConsent", "GDPR.IosRevokeConsentNoTracking" })
            Assert.DoesNotContain(change, texts.GetString(key), StringComparison.OrdinalIgnoreCase);
    }
}
