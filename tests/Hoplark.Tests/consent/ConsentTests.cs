/*
 * Checks when the consent pop-up appears, what it stores, and how the stored answer, the region
 * and the advertising id together decide on tracking. Boot builds a ConsentWorld around a settings
 * document, optionally saves an earlier answer, and then starts a GDPRManager on top. From there
 * the tests play the part of the app: they complete the splash screen, resume, press buttons or
 * raise a settings update, and read the result from the save data, the events and the facade.
 * Consent events are raised while Boot runs, so listeners have to be added before it.
 */
using Engine;
using Engine.UI;
using Hoplark.Tests.Foundation;
using TLCore;
using TLCore.Events;
using TLGameSettings.GameSettings;
using TLGDPR.GDPR;
using TLGDPR.Interface;
using TLGDPR.UI;

namespace Hoplark.Tests.Consent;

public class ConsentTests : IDisposable
{
    const string REAL_ID = "38400000-8cf0-11bd-b23e-10b96e40000d";
    const string BLANK_ID = "00000000-0000-0000-0000-000000000000";
    /// <summary>
    /// Key suffix under which an answer and its time are saved. It has to equal the version the
    /// pop-up stores under, since tests read back with it what the pop-up wrote.
    /// </summary>
    const string VERSION = "1";

    readonly TestHost m_host = TestHost.Start();
    ConsentWorld m_world;

    /// <summary>
    /// A fixed clock lets saved times be compared exactly. Tests that need time to pass add to Now
    /// themselves.
    /// </summary>
    public ConsentTests() => m_host.Now = 1_700_000_000_000;

    /// <summary>
    /// The world is built on the host's loop, so it goes first. It is null when a test fails before
    /// Boot.
    /// </summary>
    public void Dispose()
    {
        m_world?.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// The defaults make the pop-up due at the splash: enabled, no boots or sessions required, no
    /// delay. Only DE and FR are listed, so a region such as US falls outside the rules.
    /// </summary>
    static GameSettings Document(bool enabled = true, int bootsRequired = 0, int sessionsRequired = 0, bool allowNoConsent = true,
        bool delayShow = false, string privacyLink = "https://hoplark.example/privacy") => new()
    {
        gdpr = new TLGameSettings.GameSettings.GDPR
        {
            enabled = enabled, bootsRequired = bootsRequired, sessionsRequired = sessionsRequired, allowNoConsent = allowNoConsent,
            euCountries = new[] { "DE", "FR" }, privacyPolicyLink = privacyLink,
        },
        idfaSettings = new TLIDFASettings { enabled = true, delayGDPRshow = delayShow },
    };

    /// <summary>
    /// Starts consent as a new process would find it: services first, then any saved answer, then
    /// the manager. With agreed null nothing is saved, which means "never answered"; false saves a
    /// refusal.
    /// </summary>
    GDPRManager Boot(GameSettings settings, string region = "DE", string id = REAL_ID, int boots = 1, int sessions = 1, bool? agreed = null,
        GDPRData data = null, bool withDelegate = true)
    {
        m_world = new ConsentWorld(m_host.Loop, settings, region, id, boots, sessions);
        if (agreed is bool a)
        {
            m_world.Save.SetBool("agreed_", VERSION, a);
            // Five seconds in the past, so an old answer can be told from one written during the
            // test.
            m_world.Save.SetLong("time_agreed_", VERSION, m_host.Now - 5000);
        }
        m_host.Loop.Templates.Register(PopUpGDPR.TEMPLATE_PATH, PopUpGDPR.BuildTemplate);
        GDPRInterface del = null;
        // Without a delegate the manager gets null, which stands for a game that has no consent
        // data or pop-up template.
        if (withDelegate)
        {
            del = new SceneObject("GDPR").AddComponent<GDPRInterface>();
            del.m_gdprData = data ?? GDPRData.CreateDefault();
            del.m_prefabGDPR = new Template(PopUpGDPR.TEMPLATE_PATH);
        }
        var manager = new GDPRManager();
        manager.Initialise(del, m_world.Device);
        Zozidovi.InitialiseGDPRZozidovi(manager);
        return manager;
    }

    /// <summary>
    /// Destroyed pop-ups are filtered out, so a closed one does not count as shown.
    /// </summary>
    static PopUpGDPR[] Shown() => SceneObject.FindAllOfType<PopUpGDPR>().Where(p => !p.IsDestroyed).ToArray();

    [Theory]
    [InlineData("de", REAL_ID, true, true, true)]     // lower-case region of the list, consent, a real id
    [InlineData("DE", BLANK_ID, true, true, false)]   // an id of zeros and hyphens: no tracking, even after consent
    [InlineData("FR", REAL_ID, null, true, false)]    // never answered
    [InlineData("US", BLANK_ID, false, false, true)]  // outside the list: always, whatever the answers
    [InlineData("", REAL_ID, null, true, false)]      // no region: the rules apply
    public void Tracking_follows_the_region_the_advertising_id_and_the_answer(string region, string id, bool? agreed, bool applies, bool canTrack)
    {
        // Both lists are hooked up before Boot, because the first decision is read right after it
        // without stepping the loop.
        var now = new List<bool>();
        var delayed = new List<bool>();
        GDPREvents.GDPRCanTrackEvent += now.Add;
        GDPREvents.DelayedGDPRCanTrackEvent += delayed.Add;
        var manager = Boot(Document(), region, id, agreed: agreed);

        Assert.Equal(applies, Zozidovi.GDPR.DoesGDPRApply());
        Assert.Equal(canTrack, now.Last());
        Assert.Equal(!canTrack, EngineAnalytics.LimitUserTracking);
        Assert.Equal(canTrack, EngineAnalytics.Enabled);
        // Steps of 1.9 and then 0.2 seconds bracket the delay: nothing by 1.9, the delayed event
        // by 2.1.
        m_host.Loop.StepSeconds(1.9);
        Assert.Empty(delayed);
        m_host.Loop.StepSeconds(0.2);
        Assert.Equal(canTrack, delayed.Last());

        // The device's own state is kept under "device_constent", with the time of the change.
        bool real = id == REAL_ID;
        // The fallback is the opposite of the expected value, so a missing entry fails the check
        // instead of passing by default.
        Assert.Equal(real, m_world.Save.GetBool("agreed_", GDPRManager.DEVICE_CONSENT, !real));
        Assert.Equal(m_host.Now, m_world.Save.GetLong("time_agreed_", GDPRManager.DEVICE_CONSENT, 0));
        // A blank id is replaced by the time stamp before hashing, so no two blank devices share one.
        var hashed = real ? id : m_host.Now.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(TLCore.Utils.Encryption.CalculateMD5Hash(hashed), manager.GetAnonIDFA());
    }

    [Fact]
    public void The_device_consent_is_rewritten_only_when_the_tracking_state_changes()
    {
        var manager = Boot(Document(), id: BLANK_ID);
        long first = m_host.Now;
        // The clock moves on a minute while the id stays blank. A needless rewrite on resume would
        // show as a later time.
        m_host.Now = first + 60_000;
        manager.DoOnApplicationPause(false);
        Assert.Equal(first, m_world.Save.GetLong("time_agreed_", GDPRManager.DEVICE_CONSENT, 0));

        // Going from a blank to a real id flips the device state from false to true, so this
        // resume stores the new time, first + 60,000, and the hash follows the new id.
        m_world.Device.Settings.SetAdvertisingInfo(REAL_ID, true);
        manager.DoOnApplicationPause(false);
        Assert.True(m_world.Save.GetBool("agreed_", GDPRManager.DEVICE_CONSENT, false));
        Assert.Equal(first + 60_000, m_world.Save.GetLong("time_agreed_", GDPRManager.DEVICE_CONSENT, 0));
        Assert.Equal(TLCore.Utils.Encryption.CalculateMD5Hash(REAL_ID), manager.GetAnonIDFA());
    }

    [Theory]
    [InlineData(true, null, false, false)]   // never answered
    [InlineData(true, true, true, true)]
    [InlineData(true, false, false, true)]   // a refusal is an answer too
    [InlineData(false, true, false, true)]   // switched off: no consent, the answer stays an answer
    public void Consent_and_answer_read_the_saved_answer_of_the_text_version(bool enabled, bool? agreed, bool consent, bool answered)
    {
        Boot(Document(enabled), agreed: agreed);
        Assert.Equal((consent, answered), (Zozidovi.GDPR.HasGivenConsent(), Zozidovi.GDPR.HasAnsweredGDPR()));
    }

    [Fact]
    public void Without_a_data_asset_consent_counts_as_given_while_enabled_and_nothing_is_asked()
    {
        Boot(Document(), withDelegate: false);
        // With the default document the pop-up would be due here, so it is the missing data that
        // keeps it away.
        CoreEvents.SendOnSplashScreenCompleted(true);
        Assert.True(Zozidovi.GDPR.HasGivenConsent());
        Assert.False(Zozidovi.GDPR.HasAnsweredGDPR());
        Assert.Empty(Shown());
    }

    [Theory]
    [InlineData(true, 0, 0, 1, 1, false, true, false)]    // due at the splash
    [InlineData(true, 3, 0, 2, 5, false, false, false)]   // too few boots
    [InlineData(true, 0, 2, 5, 1, false, false, false)]   // too few sessions
    [InlineData(true, 2, 2, 2, 2, true, false, true)]     // delayed behind the advertising-id request: the next resume
    [InlineData(false, 0, 0, 1, 1, false, false, false)]  // switched off
    public void The_pop_up_waits_for_the_splash_the_boots_and_the_sessions(bool enabled, int bootsRequired, int sessionsRequired, int boots,
        int sessions, bool delay, bool atSplash, bool atResume)
    {
        // In the delayed row, 2 of 2 boots and 2 of 2 sessions are met, yet the splash shows
        // nothing; the first resume after it brings the pop-up and the second adds no other. In
        // the second row 2 boots fall short of 3, so the count stays at zero throughout.
        var manager = Boot(Document(enabled, bootsRequired, sessionsRequired, delayShow: delay), boots: boots, sessions: sessions);
        manager.DoOnApplicationPause(false);
        Assert.Empty(Shown());                      // nothing before the splash has completed
        CoreEvents.SendOnSplashScreenCompleted(true);
        Assert.Equal(atSplash ? 1 : 0, Shown().Length);
        manager.DoOnApplicationPause(false);
        manager.DoOnApplicationPause(false);
        Assert.Equal(atSplash || atResume ? 1 : 0, Shown().Length);   // once per process at most
    }

    [Fact]
    public void Ticking_enables_ok_and_agreeing_stores_the_answer_shows_the_revocation_text_and_lets_tracking_start_on_close()
    {
        var canTrack = new List<bool>();
        GDPREvents.GDPRCanTrackEvent += canTrack.Add;
        Boot(Document());
        CoreEvents.SendOnSplashScreenCompleted(true);
        var popup = Assert.Single(Shown());
        m_host.Loop.Step();
        Assert.Equal(ConsentWorld.L("GDPR.Title"), popup.m_title.Value);
        Assert.Equal(ConsentWorld.L("GDPR.Body"), popup.m_body.Value);
        Assert.False(popup.m_ok.Interactable);
        // Kept because unticking has to restore this colour as well as disable the button.
        var startColour = popup.m_textOk.Color;

        popup.OnTickPressed();
        Assert.True(popup.m_ok.Interactable);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), popup.m_textOk.Color);
        // Each press toggles: on, off, and on again below, which leaves OK enabled for the
        // agreement.
        popup.OnTickPressed();
        Assert.Equal((false, startColour), (popup.m_ok.Interactable, popup.m_textOk.Color));
        popup.OnTickPressed();

        // Moved by a second so the stored time is shown to be that of the press, not of the boot.
        m_host.Now += 1000;
        popup.OnAgreePressed(true);
        Assert.True(m_world.Save.GetBool("agreed_", VERSION, false));
        Assert.Equal(m_host.Now, m_world.Save.GetLong("time_agreed_", VERSION, 0));
        Assert.Equal(ConsentWorld.L("GDPR.AndroidRevokeConsent"), popup.m_body.Value);
        Assert.False(popup.m_acceptGroup.ActiveSelf || popup.m_noThanks.ActiveSelf || popup.m_footer.SceneObject.ActiveSelf);
        Assert.True(popup.m_revokeGroup.ActiveSelf);
        Assert.False(canTrack.Last());              // still open: the decision follows the close

        // Agreeing leaves the pop-up open on the revocation text, so it needs its own close. The
        // steps let the closing finish before the final decision is read.
        popup.OnClosedPopUpPressed();
        m_host.Loop.Step(30);
        Assert.Empty(Shown());
        Assert.True(canTrack.Last());
        Assert.True(Zozidovi.GDPR.HasGivenConsent());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_thanks_and_the_footer_show_only_when_consent_may_be_refused(bool allowNoConsent)
    {
        Boot(Document(allowNoConsent: allowNoConsent));
        CoreEvents.SendOnSplashScreenCompleted(true);
        var popup = Assert.Single(Shown());
        Assert.Equal(allowNoConsent, popup.m_noThanks.ActiveSelf);
        // Its shadow is a sibling: a hidden button must not leave it behind as an empty grey pill.
        var shadow = popup.m_noThanks.Transform.Parent.Find("NoThanksButtonShadow");
        Assert.Equal(allowNoConsent, shadow.SceneObject.ActiveInHierarchy);
        Assert.Equal(allowNoConsent, popup.m_footer.SceneObject.ActiveSelf);
        if (!allowNoConsent) return;

        // A refusal closes the pop-up by itself, unlike an agreement, which first shows how to
        // revoke.
        popup.OnAgreePressed(false);
        m_host.Loop.Step(30);
        Assert.Empty(Shown());
        Assert.True(Zozidovi.GDPR.HasAnsweredGDPR());
        Assert.False(Zozidovi.GDPR.HasGivenConsent());
    }

    [Fact]
    public void Every_later_paragraph_and_link_is_a_copy_in_the_text_group_and_agreeing_removes_them_all()
    {
        var data = GDPRData.CreateDefault();
        // Two entries give a paragraph and a link each, in order, and the third adds no text: four
        // texts from three entries.
        data.bodyLinks = new[]
        {
            new BodyLink { bodyKey = "GDPR.Body", linkKey = "GDPR.Link", link = "x" },
            new BodyLink { bodyKey = "GDPR.BodyAlt", linkKey = "GDPR.Link", link = "y" },
            new BodyLink { bodyKey = "", linkKey = "" },
        };
        Boot(Document(), data: data);
        CoreEvents.SendOnSplashScreenCompleted(true);
        var popup = Assert.Single(Shown());
        var texts = popup.m_textGroup.Children.Select(c => c.SceneObject.GetComponent<Text>()).Where(t => t != null).Select(t => t.Value).ToList();
        Assert.Equal(new[] { L("GDPR.Body"), L("GDPR.Link"), L("GDPR.BodyAlt"), L("GDPR.Link") }, texts);
        // Four texts less the first paragraph, which stays because agreeing rewrites it with the
        // revocation text.
        Assert.Equal(3, popup.RemovableTexts.Count);   // the body copy and both links

        popup.OnAgreePressed(true);
        m_host.Loop.Step();
        // Skips the texts just removed; what remains is the first paragraph with its new wording.
        var left = popup.m_textGroup.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.SceneObject.GetComponent<Text>().Value);
        Assert.Equal(new[] { L("GDPR.AndroidRevokeConsent") }, left);
    }

    static string L(string key) => ConsentWorld.L(key);

    [Theory]
    [InlineData("https://hoplark.example/privacy", true)]
    [InlineData("http://hoplark.example/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData(null, false)]
    public void A_link_opens_the_settings_privacy_policy_only_as_an_https_address(string privacyLink, bool opened)
    {
        Boot(Document(privacyLink: privacyLink));
        CoreEvents.SendOnSplashScreenCompleted(true);
        var popup = Assert.Single(Shown());
        // The address comes from the settings document, not from the link in the pop-up's data, so
        // a rejected or absent one opens nothing.
        popup.m_link.GetComponent<Button>().Press();
        Assert.Equal(opened ? new[] { privacyLink } : Array.Empty<string>(), m_world.Opened);
    }

    [Fact]
    public void A_consent_record_waits_for_the_first_settings_update()
    {
        Boot(Document(), agreed: true);
        // Dated 1, far older than the local agreement saved at Now - 5000. The revocation still
        // wins once it is applied, so it does not depend on being newer.
        var revoked = new TLServer.Requests.GDPRConsentRecord
        {
            consents = new[] { new TLServer.Requests.GDPRConsentRecord.Element { consentID = VERSION, status = GDPRManager.ADMIN_REVOKED, deviceTime = 1 } },
        };
        // Held back for now: the saved agreement still counts until the settings update below
        // applies the record.
        Zozidovi.GDPR.SetConsentRecord(revoked);
        Assert.True(Zozidovi.GDPR.HasGivenConsent());
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        Assert.False(Zozidovi.GDPR.HasGivenConsent());
        Assert.True(Zozidovi.GDPR.HasAnsweredGDPR());   // a revocation is stored as a refusal: not asked again
    }
}
