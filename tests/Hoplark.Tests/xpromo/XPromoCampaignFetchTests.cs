/*
 * Runs the campaign-set request from a registered player through to the manager's lanes, and
 * checks that repeated settings updates add a single new-player listener. The first test needs its
 * steps in order: start the server, install the route, register, set up counters and save data,
 * then build the manager and ask. The second uses the cross-promotion host and has no registered
 * player.
 */
using Hoplark.Tests.Backend;
using TLServer.Requests;
using TLXPromo.XPromoAds;
using static TLServer.Requests.XPromoCreativeExtensions;

namespace Hoplark.Tests.XPromo;

public class XPromoCampaignFetchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's backend.
    /// </summary>
    readonly BackendHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_campaign_set_from_the_backend_fills_the_lanes_by_type_and_campaign_type()
    {
        var server = m_host.Start();
        XPromoBackendRoutes.Install(m_host.Fake);
        bool registered = false;
        // Both callbacks set the flag, so the wait ends whichever of them is called.
        PlayersRequest.CreateUser(server, "en", null, _ => registered = true, _ => registered = true, null);
        Assert.True(m_host.PumpUntil(() => registered));
        // The manager's counters count in the store, with no counter service to send to.
        TLXPromo.LowLatency.XPromoCountersConfig.Current = TLXPromo.LowLatency.XPromoCountersConfig.Of("", "");
        var save = new TLCore.SaveData.SaveDataManager();
        save.Initialise(null);
        TLCore.Zozidovi.InitialiseCoreZozidovi(save, null);
        var manager = new XPromoManager(server);

        new XPromoServer(manager).GetXPromo(XPromoManager.SDK_VERSION);
        // The lifetime value turns positive once the answer, which carries 0.25, has been applied,
        // so it serves as the signal that the lanes can be read.
        Assert.True(m_host.PumpUntil(() => manager.LifetimeLtv > 0f));

        var testing = manager.AllAds.Get(AdType.INTERSTITIAL, XPromoLaneType.TESTING);
        var ad = Assert.Single(testing);
        Assert.Equal(new[] { 1, 2 }, ad.Campaigns.Select(c => c.impressionIndex));
        Assert.Equal("creative-k1", ad.Creative.name);
        Assert.Equal("b", Assert.Single(manager.AllAds.Get(AdType.REWARD, XPromoLaneType.ML)).CampaignID);
        Assert.Empty(manager.AllAds.Get(AdType.REWARD, XPromoLaneType.TESTING)); // "disabled" has no lane
        Assert.Equal(0.25f, manager.GetCurrentLtv());
        Assert.Single(m_host.Fake.RequestsTo("xpromo/query"));
    }

    [Fact]
    public void Settings_updates_before_registration_ask_for_the_campaign_set_once_when_the_player_is_made()
    {
        using var host = XPromoHost.Start(s => s.enableXPromo = true);
        // The event is static and may already have listeners, so the test compares with a count
        // taken beforehand.
        int before = CountNewPlayerListeners();
        for (int i = 0; i < 3; i++) TLGameSettings.GameSettings.GameSettingsEvents.SendGameSettingsUpdatedEvent();
        // Three updates with no player id: the manager listens once.
        Assert.Equal(before + 1, CountNewPlayerListeners());
    }

    static int CountNewPlayerListeners()
    {
        // The event's backing field is private and found by name. If it is renamed, the null check
        // fails the test instead of letting the count read as 0.
        var field = typeof(TLServer.Server.ServerEvents).GetField("s_newPlayer", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static);
        Assert.NotNull(field);
        // A delegate field with no subscribers is null, which counts as 0.
        return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
