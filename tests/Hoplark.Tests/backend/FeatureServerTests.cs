/*
 * Drives the client's settings, bank and player requests against an in-process HTTP backend and
 * checks both what is sent and the order in which callbacks come. Tests that need a player call
 * Registered first, then make a server with a recording delegate and pump the host until the
 * expected number of callbacks has arrived. Assertions placed before any pumping check answers
 * given inside the call itself, from a held document. The remaining tests check group names and
 * argument dictionaries without starting the host.
 */
using TLGameSettings.GameSettings;
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.Backend;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the instance counter reset below is static.
/// </summary>
[Collection("Global state")]
public class FeatureServerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so request counts and held documents
    /// start afresh with each host.
    /// </summary>
    readonly BackendHost m_host = new();
    FakeBackend Fake => m_host.Fake;

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Both callbacks set done, so the wait ends whichever one is called; it shows that
    /// registration was answered, not how.
    /// </summary>
    Server Registered()
    {
        var server = m_host.Start();
        bool done = false;
        PlayersRequest.CreateUser(server, "en", null, _ => done = true, _ => done = true, null);
        Assert.True(m_host.PumpUntil(() => done));
        return server;
    }

    sealed class Settings : GameSettingsServer.IDelegate
    {
        public readonly List<string> Calls = new();
        public ResponseObjectHandler Last;
        public void GetGameSettingsSuccess(ResponseObjectHandler handler) { Calls.Add("success"); Last = handler; }
        public void GetGameSettingsCache(ResponseObjectHandler handler) { Calls.Add("cache"); Last = handler; }
        public void GetGameSettingsFail() => Calls.Add("fail");
    }

    /// <summary>
    /// Records only currency successes. A failure adds nothing, so a test waiting for a count would
    /// fail at its wait.
    /// </summary>
    sealed class Bankish : BankServer.IDelegate
    {
        public readonly List<List<Currency>> Currencies = new();
        public void GetBankSuccess(ResponseObjectHandler handler) { }
        public void GetBankCacheSuccess(ResponseObjectHandler handler) { }
        public void GetBankFail() { }
        /// <summary>
        /// One list is added per callback, so the outer count is the number of answers, not of
        /// currencies.
        /// </summary>
        public void GetCurrenciesSuccess(List<Currency> currencies) => Currencies.Add(currencies);
        public void GetCurrenciesFail() { }
    }

    [Fact]
    public void Each_server_gets_its_class_name_and_a_running_number()
    {
        // The counter is shared by the server classes: after the reset BankServer takes 0 and
        // GDPRServer takes 1. Servers made earlier in the process would otherwise shift both
        // numbers.
        BaseServer.ResetInstanceIds();
        Assert.Equal("TLServer.Requests.BankServer0", new BankServer(null).GetRequestGroup());
        Assert.Equal("TLServer.Requests.GDPRServer1", new GDPRServer().GetRequestGroup());
    }

    [Fact]
    public void The_settings_fetch_goes_through_the_queue_and_a_held_document_answers_first_next_time()
    {
        Registered();
        var settings = new Settings();
        var server = new GameSettingsServer(settings);
        server.GetGameSettings(0);
        Assert.True(m_host.PumpUntil(() => settings.Calls.Count == 1));
        Assert.Equal("success", settings.Calls[0]);
        // The backend puts this document under helper_objects and leaves hits empty, so either
        // place is accepted.
        Assert.Equal("settings", settings.Last.GetHit<GameSettings>("settings")?.objectID ?? settings.Last.GetHelperObject<GameSettings>("settings")?.objectID);
        var sent = Fake.RequestsTo("games-settings").Single();
        Assert.Equal("GET", sent.Method);
        Assert.Equal(new[] { "limit", "sort_by" }, sent.Args.Select(kv => kv.Key));
        Assert.True(sent.SignatureValid);

        settings.Calls.Clear();
        // Moves updated_on forward by 1000, making the second answer a newer document than the
        // held one.
        Fake.BumpSettings();
        server.GetGameSettings(0);
        // Nothing has been pumped yet, so the held document must be delivered during the call.
        Assert.Equal("cache", settings.Calls[0]);
        Assert.True(m_host.PumpUntil(() => settings.Calls.Count == 2));
        Assert.Equal("success", settings.Calls[1]);

        settings.Calls.Clear();
        server.GetGameSettings(540_000);
        Assert.Equal(new[] { "success" }, settings.Calls); // fresh: answered at once, nothing sent
        // Gives a wrongly queued request time to go out; the count of 2 is the two earlier
        // fetches.
        m_host.PumpFor(0.6);
        Assert.Equal(2, Fake.RequestsTo("games-settings").Count);
    }

    [Fact]
    public void A_settings_document_of_another_game_does_not_replace_the_held_one()
    {
        Registered();
        var settings = new Settings();
        var server = new GameSettingsServer(settings);
        server.GetGameSettings(0);
        Assert.True(m_host.PumpUntil(() => settings.Calls.Count == 1));
        var held = m_host.Server.GetObjectFromCache<GameSettings>("settings");
        Assert.Equal(Fake.GameId, held.gameID);

        Fake.GameId = "another-game";
        Fake.BumpSettings();
        server.GetGameSettings(0);
        // Calls is not cleared here: one call from the first fetch plus two from the second.
        Assert.True(m_host.PumpUntil(() => settings.Calls.Count == 3));
        Assert.Same(held, m_host.Server.GetObjectFromCache<GameSettings>("settings"));
    }

    [Fact]
    public void Currencies_come_twice_with_a_held_answer()
    {
        var server = Registered();
        // A held currency document makes the search answer first.
        var doc = new Dictionary<string, object> { ["hits"] = new Dictionary<string, object> { ["c"] = new Dictionary<string, object> { ["object_type"] = "currency", ["object_id"] = "c", ["code"] = "coin" } }, ["order"] = new List<object> { "c" } };
        server.GetServerCache().CreateObjectHandler(doc, new QueueItem("u", new Request()) { cacheKey = "x" });
        var bank = new Bankish();
        new BankServer(bank).GetCurrencies();
        Assert.Single(bank.Currencies);
        Assert.Equal("coin", bank.Currencies[0][0].code);
        Assert.True(m_host.PumpUntil(() => bank.Currencies.Count == 2));
    }

    [Fact]
    public void Builders_write_their_arguments()
    {
        var args = new Dictionary<string, object>();
        new PlayersRequest.UpdateOptions { m_countryCode = "GB" }.UpdateArgs(args);
        Assert.Equal(new[] { "limit", "sort_by", "country" }, args.Keys);

        args = new Dictionary<string, object>();
        new XPromoPredictRequest.XPromoOptions { m_predictJsonStructure = new() { ["p"] = 1 } }.UpdateArgs(args);
        Assert.Equal(new[] { "p" }, args.Keys);

        args = new Dictionary<string, object>();
        // A hitsSize of 0 is still written, so zero does not count as unset.
        new BaseOptions { hitsSize = 0, queryText = "q", filterBy = "f" }.UpdateArgs(args);
        Assert.Equal(new[] { "limit", "sort_by", "hits_size", "query_text", "filter_by" }, args.Keys);
    }

    [Fact]
    public void Registration_without_groups_sends_no_group_key()
    {
        var server = m_host.Start();
        bool done = false;
        PlayersRequest.CreateUser(server, "de", null, _ => done = true, _ => done = true, null);
        Assert.True(m_host.PumpUntil(() => done));
        var sent = Fake.RequestsTo("users").Single();
        // ContainsKey would also be true for a key holding null, so the key must be absent
        // altogether.
        Assert.False(sent.Payload.ContainsKey("client_ab_groups"));
        Assert.Equal("de", (string)sent.Payload["locale"]);
    }
}
