using System.Text.Json.Nodes;
using Engine;
using Hoplark.Tests.Backend;
using TLCore;
using TLGameSettings.GameSettings;
using TLGDPR.GDPR;
using TLServer.Requests;

namespace Hoplark.Tests.Consent;

/// <summary>What consent sends to the backend, seen by the fake backend: the device consent, answers and corrections.</summary>
[Collection("Global state")]
public class ConsentBackendTests : IDisposable
{
    const string VERSION = "1";

    readonly BackendHost m_host = new();
    ConsentWorld m_world;
    GDPRManager m_manager;

    public void Dispose()
    {
        m_world?.Dispose();
        m_host.Dispose();
    }

    void Boot(bool? agreed, long agreedAt)
    {
        var server = m_host.Start();
        bool done = false;
        PlayersRequest.CreateUser(server, "en", null, _ => done = true, _ => done = true, null);
        Assert.True(m_host.PumpUntil(() => done));
        var settings = new GameSettings { gdpr = new TLGameSettings.GameSettings.GDPR { enabled = true, euCountries = new[] { "DE" } } };
        m_world = new ConsentWorld(m_host.Loop, settings, "DE");
        if (agreed is bool a)
        {
            m_world.Save.SetBool("agreed_", VERSION, a);
            m_world.Save.SetLong("time_agreed_", VERSION, agreedAt);
        }
        var del = new SceneObject("GDPR").AddComponent<TLGDPR.Interface.GDPRInterface>();
        del.m_gdprData = GDPRData.CreateDefault();
        m_manager = new GDPRManager();
        m_manager.Initialise(del, m_world.Device);
        Zozidovi.InitialiseGDPRZozidovi(m_manager);
        // The settings fetch of the world answers with an update of its own: let it pass before the test's sends.
        SentUntilNow();
        m_mark = m_host.Fake.RequestsTo("gdpr").Count;
    }

    int m_mark;

    /// <summary>Every consent element sent so far, once the queue has answered them all, sorted (the queue sends side by side).</summary>
    List<(string id, string status, long time)> SentUntilNow()
    {
        Assert.True(m_host.PumpUntil(() => m_host.Server.RequestQueue.Values.All(i => i.IsDone)));
        return m_host.Fake.RequestsTo("gdpr").Skip(m_mark)
            .SelectMany(r => ((JsonArray)r.Args["consent_list"]).Select(e => ((string)e["consent_id"], (string)e["status"], (long)e["device_time"])))
            .Order().ToList();
    }

    static GDPRConsentRecord Record(params (string id, string status, long time)[] consents) => new()
    {
        consents = consents.Select(c => new GDPRConsentRecord.Element { consentID = c.id, status = c.status, deviceTime = c.time }).ToArray(),
    };

    [Fact]
    public void Every_settings_update_sends_the_device_consent_with_its_saved_time()
    {
        Boot(null, 0);
        long deviceTime = m_world.Save.GetLong("time_agreed_", GDPRManager.DEVICE_CONSENT, 0);
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        // The second, identical send joins the first while it is on its way.
        Assert.Equal(new[] { (GDPRManager.DEVICE_CONSENT, "consented", deviceTime) }, SentUntilNow());
    }

    [Theory]
    [InlineData(false, "consented", -1000, "refused", false)]   // the server is behind the local refusal: send it
    [InlineData(false, "consented", 1000, null, false)]         // the server's answer is newer: nothing
    [InlineData(true, "refused", -1000, "consented", true)]
    [InlineData(true, "consented", -1000, null, true)]          // both agree
    [InlineData(true, "admin_revoked", -1000, null, false)]     // revoked: a stored refusal, nothing sent for it
    [InlineData(true, "unknown", -1000, "consented", true)]     // an unknown status counts as no consent on the server
    public void A_consent_record_is_reconciled_with_the_local_answers(bool localAgreed, string status, long serverOffset, string sent, bool agreedAfter)
    {
        const long agreedAt = 1_600_000_000_000;
        Boot(localAgreed, agreedAt);
        var canTrack = new List<bool>();
        GDPREvents.GDPRCanTrackEvent += canTrack.Add;
        long deviceTime = m_world.Save.GetLong("time_agreed_", GDPRManager.DEVICE_CONSENT, 0);
        var record = Record((VERSION, status, agreedAt + serverOffset), (GDPRManager.DEVICE_CONSENT, "consented", deviceTime));

        Zozidovi.GDPR.SetConsentRecord(record);      // settings have arrived: applied at once

        var expected = new List<(string, string, long)>();
        if (sent != null) expected.Add((VERSION, sent, agreedAt));
        Assert.Equal(expected.Order(), SentUntilNow());
        Assert.Equal(agreedAfter, m_world.Save.GetBool("agreed_", VERSION, !agreedAfter));
        Assert.True(Zozidovi.GDPR.HasAnsweredGDPR());
        Assert.Equal(agreedAfter, canTrack.Last());
        if (status == "admin_revoked") Assert.Equal(0, m_world.Save.GetLong("time_agreed_", VERSION, -1));
    }

    [Fact]
    public void Without_a_record_both_consents_are_sent_and_an_answer_in_the_pop_up_is_sent_at_once()
    {
        Boot(true, 1234);
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        long deviceTime = m_world.Save.GetLong("time_agreed_", GDPRManager.DEVICE_CONSENT, 0);
        SentUntilNow();
        m_mark = m_host.Fake.RequestsTo("gdpr").Count;
        m_manager.SetConsentRecord(null);
        Assert.Equal(new[] { (VERSION, "consented", 1234L), (GDPRManager.DEVICE_CONSENT, "consented", deviceTime) }, SentUntilNow());
        m_mark = m_host.Fake.RequestsTo("gdpr").Count;

        var popup = new SceneObject("P").AddComponent<TLGDPR.UI.PopUpGDPR>();
        popup.Configure(GDPRData.CreateDefault());
        popup.OnAgreePressed(false);
        var sent = Assert.Single(SentUntilNow());
        Assert.Equal((VERSION, "refused"), (sent.id, sent.status));
    }
}
