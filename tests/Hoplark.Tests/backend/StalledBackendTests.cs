using Hoplark.Tests.Analytics;
using Hoplark.Tests.Economy;
using TLAnalytics.Analytics;
using TLCore;
using TLGameSettings.GameSettings;
using TLMarket.Events;
using TLServer.Requests;
using TLServer.Server;
using Engine.Net;

namespace Hoplark.Tests.Backend;

/// <summary>
/// Each endpoint against a stalled backend over real HTTP, on the stepped clock: the backend does the work
/// of what reaches it during the stall and then answers it after 31 s or after 90 s (counted from the stall's
/// start), never, or breaks the connection halfway through the answer. The client cuts a send at its 30 s
/// stall limit and sends it again after the back-off.
/// </summary>
[Collection("Global state")]
public class StalledBackendTests
{
    public enum Stall { AnswerAfter31s, AnswerAfter90s, Never, DroppedMidAnswer }

    public static TheoryData<Stall> Stalls => new() { Stall.AnswerAfter31s, Stall.AnswerAfter90s, Stall.Never, Stall.DroppedMidAnswer };

    /// <summary>How long the stall holds the requests that reach the endpoints.</summary>
    static double Length(Stall stall) => stall switch
    {
        Stall.AnswerAfter31s => 31,
        Stall.AnswerAfter90s => 90,
        Stall.Never => 31,
        _ => 10,
    };

    static void Begin(FakeBackend fake, Stall stall, params string[] paths)
    {
        var mode = stall == Stall.DroppedMidAnswer ? FakeBackend.Mode.DropMidAnswer : FakeBackend.Mode.Late;
        foreach (var path in paths) fake.Script(mode, 100_000, path);
    }

    /// <summary>The backend recovers: new requests are answered, and those it held get their answers (unless never).</summary>
    static void End(FakeBackend fake, Stall stall, params string[] paths)
    {
        fake.ClearScript();
        if (stall is Stall.AnswerAfter31s or Stall.AnswerAfter90s)
            foreach (var path in paths) fake.ReleaseHeld(path);
    }

    /// <summary>
    /// Checks, on every frame, that no more sends are open than requests are queued and not yet answered:
    /// a request answered by a time-out while its send stays open would break it.
    /// </summary>
    sealed class OpenSends
    {
        int m_baseline = Engine.Net.WebRequest.OpenCount;
        public readonly List<string> Broken = new();

        /// <summary>A restart in a test leaves the old process's sends open, as a killed process would not: they are not counted.</summary>
        public void Rebase() => m_baseline = Engine.Net.WebRequest.OpenCount;

        public void Check()
        {
            var server = Zozidovi.Server?.GetServer();
            if (server == null) return;
            int open = Engine.Net.WebRequest.OpenCount - m_baseline;
            int queued = server.RequestQueue.Values.Count(i => !i.IsDone);
            if (open > queued && Broken.Count < 5) Broken.Add($"{open} open sends for {queued} queued requests");
        }
    }

    [Theory]
    [MemberData(nameof(Stalls))]
    public void Journal_upload_counts_every_entry_once_through_the_stall_and_a_restart_in_the_middle(Stall stall)
    {
        using var host = new EconomyHost();
        host.Economy.SetBank("coin", 100);
        host.Start().Ready();
        const string path = "partial-online-data";
        Begin(host.Fake, stall, path);
        host.Market.DoCurrencyTransaction("coin", 452, "run");
        host.Market.DoCurrencyTransaction("coin", -40, "hat");
        const int expected = 100 + 452 - 40;
        int Shown() => Zozidovi.Market.GetBalanceForCurrency("coin");
        var wrong = new List<string>();
        var sends = new OpenSends();
        void Watch()
        {
            if (Shown() != expected) wrong.Add(host.Backend.Clock.Now.ToString("F1") + ": " + Shown());
            sends.Check();
        }
        Assert.Equal(expected, Shown());

        double half = Length(stall) / 2;
        host.Backend.RunGameTime(half, Watch);
        Assert.NotEmpty(host.Uploads);
        host.Restart();
        sends.Rebase();
        Assert.True(host.Backend.RunGameTimeUntil(() => host.Count("BankFetched") > 0, 10));
        Watch();
        host.Backend.RunGameTime(Length(stall) - half, Watch);
        End(host.Fake, stall, path);

        Assert.True(host.Backend.RunGameTimeUntil(() => host.Journal.GetPendingMutations().Count == 0, 200, Watch),
            "still pending: " + host.Journal.GetPendingMutations().Count);
        host.Backend.RunGameTime(2, Watch);
        Assert.Empty(wrong);
        Assert.Empty(sends.Broken);
        Assert.Equal(expected, host.Economy.BankBalance("coin"));   // each entry applied once by the backend
        Assert.Equal(2, host.Economy.Applied);
        Assert.True(host.Uploads.Count >= 2, "uploads: " + host.Uploads.Count);
        Assert.Empty(host.EntriesOnDisk());
        // Every send of an index, first or again, in either process, carries the same change: an index the
        // backend has applied is safe to skip.
        var sentByIndex = host.Uploads.SelectMany(u => u.Args!["queue"]!.AsArray()).GroupBy(e => (int)e!["mutation_index"]!);
        Assert.Equal(new[] { 1, 2 }, sentByIndex.Select(g => g.Key).OrderBy(i => i));
        Assert.All(sentByIndex, g => Assert.Single(g.Select(e => e!["parameters"]!.ToJsonString()).Distinct()));

        // The next start without a network shows what the backend holds, once.
        host.Restart(beforeMarket: () => Network.OverrideForThisFlow = Reachability.NotReachable);
        Assert.Equal(expected, Shown());
    }

    static PlayerInteractionSchema Tap(int id) => new("stall_button", PlayerInteractionSchema.InteractionAction.CLICK, id);

    /// <summary>The collector keeps each event once by its own id (here "app_action_value"): the ids it took, each once.</summary>
    static List<int> Taken(FakeBackend fake) =>
        fake.CollectedEvents().Where(e => (string)e["event_info_type"]! == "player_interaction")
            .Select(e => (int)e["app_action_value"]!).Distinct().OrderBy(v => v).ToList();

    [Theory]
    [MemberData(nameof(Stalls))]
    public void Analytics_delivers_every_event_to_the_collector_once_and_stops_sending_it(Stall stall)
    {
        using var host = new AnalyticsHost();
        host.Boot(host.FirehoseGroup(5));
        host.Drain();
        var sends = new OpenSends();
        Begin(host.Fake, stall, FakeCollector.PATH);
        for (int id = 1; id <= 5; id++) Zozidovi.Analytics.AddEvent(Tap(id));
        Assert.True(host.Backend.RunGameTimeUntil(() => host.Fake.Batches().Any(b => b.Events.Any(e => e.ContainsKey("app_action_value"))), 5));
        host.Backend.RunGameTime(Length(stall) / 2, sends.Check);
        for (int id = 6; id <= 10; id++) Zozidovi.Analytics.AddEvent(Tap(id));
        host.Backend.RunGameTime(Length(stall) / 2, sends.Check);
        End(host.Fake, stall, FakeCollector.PATH);

        // Flushes come as the player pauses now and then.
        double lastFlush = host.Clock.Now;
        void Pauses()
        {
            sends.Check();
            if (host.Clock.Now - lastFlush < 5) return;
            lastFlush = host.Clock.Now;
            host.Manager.FlushSession();
        }
        Assert.True(host.Backend.RunGameTimeUntil(() => host.Firehose.LocalStorage.PageCount == 0 && !host.Firehose.IsBatchInFlight, 200, Pauses));
        Assert.Equal(Enumerable.Range(1, 10), Taken(host.Fake));
        Assert.Empty(sends.Broken);

        // Delivered: no later post carries any of them again.
        int posts = host.Fake.Batches().Count;
        host.Manager.FlushSession();
        host.Backend.RunGameTime(40, Pauses);
        Assert.DoesNotContain(host.Fake.Batches().Skip(posts).SelectMany(b => b.Events), e => e.ContainsKey("app_action_value") && (string)e["event_info_type"]! == "player_interaction");
    }

    [Theory]
    [MemberData(nameof(Stalls))]
    public void Registration_raises_NewPlayer_once_stores_the_identity_and_a_slow_start_is_no_crash(Stall stall)
    {
        using var host = new EconomyHost();
        int newPlayers = 0;
        ServerEvents.NewPlayer += _ => newPlayers++;
        var sends = new OpenSends();
        Begin(host.Fake, stall, "users");
        host.Start();
        Assert.True(host.Backend.RunGameTimeUntil(() => host.Fake.RequestsTo("users").Count > 0, 5));
        host.Backend.RunGameTime(Length(stall), sends.Check);
        End(host.Fake, stall, "users");
        Assert.True(host.Backend.RunGameTimeUntil(() => newPlayers > 0, 200, sends.Check));
        host.Backend.RunGameTime(2, sends.Check);
        Assert.Empty(sends.Broken);

        Assert.Equal(1, newPlayers);
        Assert.Single(host.Analytics, a => a.name == "player_created");
        var auth = host.Backend.Server.GetAuthPlayer();
        Assert.False(string.IsNullOrEmpty(auth.authPlayerId));
        Assert.Equal(host.Fake.CreationKeyOf(auth.authPlayerId), auth.authCreationKey);
        Assert.DoesNotContain(BackendHost.Breadcrumbs, b => b.Contains("NewPlayerError"));

        // The next start is that player: its signed requests are accepted, and it registers no more.
        int registrations = host.Fake.RequestsTo("users").Count(r => r.Method == "POST");
        int seen = host.Fake.Count;
        host.Restart();
        Assert.True(host.Backend.RunGameTimeUntil(() => host.Count("BankFetched") > 0, 10));
        var after = host.Fake.Requests.Skip(seen).ToList();
        Assert.Contains(after, r => r.Hash != null);
        Assert.All(after, r => Assert.True(r.SignatureValid, r.Path));
        Assert.All(after, r => Assert.Equal(auth.authPlayerId, r.PlayerId));
        Assert.Equal(registrations, host.Fake.RequestsTo("users").Count(r => r.Method == "POST"));
        Assert.Equal(1, newPlayers);
    }

    [Theory]
    [MemberData(nameof(Stalls))]
    public void Bank_inventory_and_settings_reach_their_managers_through_the_resend(Stall stall)
    {
        using var host = new AnalyticsHost();
        var economy = new FakeEconomy(host.Fake);
        economy.SetBank("coin", 321);
        string[] paths = { "bank", "inventory", "games-settings" };
        Begin(host.Fake, stall, paths);
        host.Start(host.FirehoseGroup(7));
        int bank = 0, inventory = 0, settings = 0;
        MarketEvents.BankFetched += () => bank++;
        MarketEvents.InventoryFetched += () => inventory++;
        GameSettingsEvents.GameSettingsUpdated += () => settings++;
        Assert.True(host.Backend.RunGameTimeUntil(() => paths.All(p => host.Fake.RequestsTo(p).Count > 0), 10));
        var sends = new OpenSends();
        host.Backend.RunGameTime(Length(stall), sends.Check);
        Assert.Equal(0, bank);
        End(host.Fake, stall, paths);

        Assert.True(host.Backend.RunGameTimeUntil(() => bank > 0 && inventory > 0 && settings > 0, 200, sends.Check),
            $"bank {bank}, inventory {inventory}, settings {settings}");
        Assert.Empty(sends.Broken);
        Assert.Equal(321, Zozidovi.Market.GetBalanceForCurrency("coin"));
        Assert.Equal(7, Zozidovi.GameSettings.GetGameSettings().firehoseSettings.countToSend);
    }

    [Fact]
    public void A_ten_minute_outage_holds_one_connection_per_queued_request_and_sends_follow_the_back_off()
    {
        using var host = new BackendHost();
        var server = host.Start();
        bool registered = false;
        PlayersRequest.CreateUser(server, "en", null, _ => registered = true, _ => registered = true, null);
        Assert.True(host.RunGameTimeUntil(() => registered, 10));

        host.Fake.Script(FakeBackend.Mode.NoAnswer, 100_000);
        string[] paths = { "bank", "inventory", "games-settings" };
        int answers = 0;
        foreach (var path in paths)
            server.QueueRequest(new Request { method = "GET", endpoint = path }, "", _ => answers++, _ => answers++, null, 0, -1);
        var upload = new Request { method = "POST", endpoint = "partial-online-data" };
        upload.requestData.args["queue"] = new List<object>();
        server.QueueRequest(upload, "", _ => answers++, _ => answers++, null, 0, -1);

        int baseline = Engine.Net.WebRequest.OpenCount;
        int most = 0;
        host.RunGameTime(600, () =>
        {
            int open = Engine.Net.WebRequest.OpenCount - baseline;
            int queued = server.RequestQueue.Values.Count(i => !i.IsDone);
            Assert.True(open <= queued, $"{open} open sends for {queued} queued requests at {host.Clock.Now:F1} s");
            most = Math.Max(most, open);
        });
        Assert.Equal(0, answers);
        Assert.Equal(4, most);

        // Each send is cut at the stall limit, then waits 0.5 s, doubling up to a minute, before the next.
        int expected = 0;
        double t = 0;
        for (int unanswered = 0; t < 600; unanswered++)
        {
            expected++;
            t += HTTP.Request.DEFAULT_STALL_LIMIT_SECONDS + Math.Min(Server.MAX_RETRY_SECONDS, Server.FIRST_RETRY_SECONDS * Math.Pow(2, unanswered));
        }
        foreach (var path in paths.Append("partial-online-data"))
            Assert.InRange(host.Fake.RequestsTo(path).Count, expected - 1, expected);
    }
}
