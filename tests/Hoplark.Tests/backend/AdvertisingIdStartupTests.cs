/*
 * Starts the game on an AnalyticsHost and checks where the hashed advertising id ends up. The test
 * pumps the loop until a PUT to users carries the hash, then until the hashed_ad_id event reaches
 * the collection endpoint. Last it restarts against the same fake backend to see that the update
 * is not repeated.
 */
using Hoplark.Tests.Analytics;
using TLCore;
using TLCore.Utils;
using TLCore.Utils.Desktop;

namespace Hoplark.Tests.Backend;

/// <summary>The device's advertising id through the real start-up: hashed onto the player and into analytics.</summary>
[Collection("Global state")]
public class AdvertisingIdStartupTests : IDisposable
{
    readonly AnalyticsHost m_host = new();

    public void Dispose() => m_host.Dispose();

    static bool CarriesAdId(FakeBackend.Received r) => r.Method == "PUT" && r.Args?["advertising_id"] != null;

    [Fact]
    public void A_first_start_puts_the_hash_on_the_player_and_sends_hashed_ad_id_to_the_collector_and_a_restart_sends_no_second_put()
    {
        m_host.Boot(m_host.FirehoseGroup(1));
        Assert.True(m_host.PumpUntil(() => m_host.Fake.RequestsTo("users").Any(CarriesAdId)), "no PUT carried the advertising id");
        // The id is upper-cased before hashing, so the expected value has to be built the same
        // way.
        var hash = Encryption.CalculateMD5Hash(AdvertisingIdPlugin.ReadOrMakeId().ToUpperInvariant());
        var put = m_host.Fake.RequestsTo("users").Single(CarriesAdId);
        Assert.Equal(hash, (string)put.Args["advertising_id"]);
        Assert.Equal("users/" + Zozidovi.Server.GetPlayerID(), put.Path);

        Assert.True(m_host.PumpUntil(() => m_host.Fake.CollectedEvents().Any(e => (string)e["event_info_type"] == "hashed_ad_id")),
            "hashed_ad_id never reached the collection endpoint");
        var sent = m_host.Fake.CollectedEvents().Single(e => (string)e["event_info_type"] == "hashed_ad_id");
        Assert.Contains(hash, sent.ToJsonString());

        // The player document now holds the hash: the next start sends no second update.
        m_host.Loop.Quit();
        m_host.Backend.NewProcess();
        m_host.Start(m_host.FirehoseGroup(1));
        Assert.True(m_host.PumpUntil(() => m_host.Fake.RequestsTo("users").Count(r => r.Method == "GET") == 1));
        // A missing request cannot be waited for, so a second of paced frames gives a repeated PUT
        // time to show up.
        m_host.PumpFor(1.0);
        Assert.Single(m_host.Fake.RequestsTo("users"), CarriesAdId);
    }
}
