/*
 * Checks the mutation journal against a fake backend: when credits merge, what makes an upload
 * fire, which entries an acknowledgement deletes and what a restart reads back. A test makes
 * transactions through the market or the journal, pumps the host until the expected number of
 * uploads has arrived, then compares the pending entries in memory, the entries on disk and the
 * backend's balances. After StartAfterAnUpload, index 1 is used up and Uploads[0] is taken, so a
 * test's own entries begin at 2 and its own uploads at Uploads[1]. Restart tests plant a journal
 * with Seed instead.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using Hoplark.Tests.Backend;
using TLMarket.Market;
using TLServer.Server;
using static TLMarket.Market.MutationHistoryManager;
using Engine.Net;

namespace Hoplark.Tests.Economy;

/// <summary>
/// The tests change process-wide state such as PreferenceStore.Current and the network override, so
/// they share a collection whose tests do not run side by side. xUnit creates the class anew for
/// each test, which gives each one its own host.
/// </summary>
[Collection("Global state")]
public class JournalTests : IDisposable
{
    readonly EconomyHost m_host = new();

    public void Dispose() => m_host.Dispose();

    MarketManager Market => m_host.Market;
    MutationHistoryManager Journal => m_host.Journal;

    /// <summary>Registered, with one credit uploaded and acknowledged: the journal is empty and no entry takes merges.</summary>
    void StartAfterAnUpload()
    {
        m_host.Start().Ready();
        // This credit takes index 1 and leaves a balance of 1, which is why later balances are one
        // higher than a test's own amounts.
        Market.DoCurrencyTransaction("coin", 1, "first");
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 1));
        m_host.Settle();
        // The first credit's events are dropped so that a test counts only its own.
        m_host.Events.Clear();
    }

    /// <summary>
    /// Writes a journal as an earlier run would have left it. The indices must lie above
    /// lastAcknowledged and below next. Each amount equals its index, so the balance tells which
    /// entries were counted: 7, 8 and 9 give 24.
    /// </summary>
    static void Seed(int lastAcknowledged, int next, params int[] indices)
    {
        var store = PreferenceStore.Current;
        store.SetInt(LAST_MUTATION_INDEX, lastAcknowledged);
        store.SetInt(MUTATION_INDEX, next);
        foreach (var i in indices)
            store.SetString(TRANSACTION + i, PlainJson.ToJson(new Mutation
            {
                mutationIndex = i, amount = i, type = TYPE_TRANSACTION, description = "seed", objectType = ObjectType.BANK, objectKey = "coin",
            }));
        store.Save();
    }

    /// <summary>
    /// The indices in the order they were sent, so comparing them checks the order as well.
    /// </summary>
    static int[] Indices(FakeBackend.Received upload) =>
        upload.Args["queue"]!.AsArray().Select(n => (int)n!["mutation_index"]).ToArray();

    /// <summary>
    /// A first credit without a description is stored as "none", while later ones add only their
    /// separator; five credits therefore leave four semicolons in both rows.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, null, "none;;;;")]
    [InlineData("a", "b", "c", "d", "e", "a;b;c;d;e")]
    public void Five_online_credits_merge_into_one_entry(string d1, string d2, string d3, string d4, string d5, string description)
    {
        StartAfterAnUpload();
        foreach (var d in new[] { d1, d2, d3, d4, d5 }) Market.DoCurrencyTransaction("coin", 10, d);

        var entry = Assert.Single(Journal.GetPendingMutations());
        Assert.Equal(50, entry.amount);
        Assert.Equal(description, entry.description);
        var onDisk = Assert.Single(m_host.EntriesOnDisk());
        Assert.Equal((entry.mutationIndex, 50, description), (onDisk.mutationIndex, onDisk.amount, onDisk.description));
        // Merging saves entries, not events: each of the five credits still reports its change.
        Assert.Equal(5, m_host.Count("CurrencyUpdated"));
        Assert.Equal(51, Market.GetBalanceForCurrency("coin"));
        // The merged credits stay below the send limits, so the one upload is still that of the
        // set-up.
        m_host.PumpFor(0.6);
        Assert.Single(m_host.Uploads);
    }

    [Fact]
    public void A_credit_then_a_spend_go_out_as_one_upload_of_both_entries()
    {
        StartAfterAnUpload();
        Market.DoCurrencyTransaction("coin", 10, null);
        // A lone credit waits; pumping for a while shows that it is the spend below that triggers
        // the upload.
        m_host.PumpFor(0.6);
        Assert.Single(m_host.Uploads);
        Market.DoCurrencyTransaction("coin", -5, "spent");
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 2));

        var args = m_host.Uploads[1].Args;
        Assert.Equal(1000, (int)args["limit"]);
        Assert.Equal("new", (string)args["sort_by"]);
        // The spend keeps an entry of its own instead of lowering the credit, and the credit's
        // null description goes out as "none".
        var expected = JsonNode.Parse("""
            [
              {"mutation_index": 2, "object_type": "bank", "parameters": {"type": "transaction", "amount": 10, "description": "none", "currency_code": "coin"}},
              {"mutation_index": 3, "object_type": "bank", "parameters": {"type": "transaction", "amount": -5, "description": "spent", "currency_code": "coin"}}
            ]
            """);
        Assert.True(JsonNode.DeepEquals(expected, args["queue"]), args["queue"]!.ToJsonString());
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""["bank", "base_inventory"]"""), args["returned_object_types"]));
        Assert.True(m_host.Uploads[1].SignatureValid);

        m_host.Settle();
        // 1 from the set-up, plus 10, minus 5. The client must show the same 6 once its entries
        // are gone, so they are neither counted twice nor dropped.
        Assert.Equal(6, m_host.Economy.Bank["coin"]);
        Assert.Equal(6, Market.GetBalanceForCurrency("coin"));
        Assert.Equal(3, PreferenceStore.Current.GetInt(LAST_MUTATION_INDEX));
        Assert.Empty(m_host.EntriesOnDisk());
    }

    [Fact]
    public void The_tenth_new_entry_fires_an_upload_and_inventory_entries_never_merge()
    {
        StartAfterAnUpload();
        // Nine entries stay one short of the count limit of ten, so nothing may go out yet.
        for (int i = 0; i < 9; i++) Market.MutationHistoryManager.DoInventoryTransaction("hat", 1);
        m_host.PumpFor(0.6);
        Assert.Single(m_host.Uploads);
        Assert.Equal(9, Journal.GetPendingMutations().Count);
        Assert.Equal(9, Journal.GetInventoryMutation("hat"));
        Assert.Empty(m_host.Events); // inventory entries raise no currency event

        Journal.DoInventoryTransaction("hat", 1);
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 2));
        // Ten separate indices, 2 to 11, show that equal inventory changes were not merged, unlike
        // credits.
        Assert.Equal(Enumerable.Range(2, 10), Indices(m_host.Uploads[1]));
        var parameters = m_host.Uploads[1].Args["queue"]![0]!["parameters"]!;
        Assert.Equal("base_inventory", (string)m_host.Uploads[1].Args["queue"]![0]!["object_type"]);
        Assert.Equal("hat", (string)parameters["item_code"]);
        Assert.Null(parameters["description"]);
        m_host.Settle();
        Assert.Equal(10, m_host.Economy.Inventory["hat"]);
    }

    [Fact]
    public void A_credit_after_the_time_out_fires_an_upload()
    {
        StartAfterAnUpload();
        Market.DoCurrencyTransaction("coin", 10, null);
        m_host.PumpFor(0.6);
        Assert.Single(m_host.Uploads);
        // Shifts the clock one millisecond past the limit instead of waiting for it.
        m_host.ClockShiftMs += DEFAULT_TIMEOUT + 1;
        Market.DoCurrencyTransaction("coin", 10, null);
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 2));
        // The first credit could still take merges when the second came; the firing stops that afterwards.
        Assert.Equal(new[] { 2 }, Indices(m_host.Uploads[1]));
    }

    [Fact]
    public void An_acknowledgement_of_7_with_5_to_9_pending_deletes_5_to_7_only()
    {
        m_host.Start().Ready();
        // The fake books all five entries but answers 7, so the client has to go by the answered
        // index and not by what it sent.
        m_host.Economy.Ack = _ => 7;
        m_host.Restart(beforeMarket: () => Seed(4, 10, 5, 6, 7, 8, 9));
        Assert.True(m_host.PumpUntil(() => Journal.LastMutationIndexSent == 7));
        Assert.Equal(new[] { 5, 6, 7, 8, 9 }, Indices(m_host.Uploads.Single()));
        Assert.Equal(new[] { 8, 9 }, Journal.GetPendingMutations().Select(m => m.mutationIndex));
        Assert.Equal(new[] { 8, 9 }, m_host.EntriesOnDisk().Select(m => m.mutationIndex));
        // A fresh store reads the file itself, which proves that the index was saved and not only
        // changed in memory.
        Assert.Equal(7, new PreferenceStore(m_host.Backend.Folder).GetInt(LAST_MUTATION_INDEX));
        // Deleting entries does not move the next index back, so a number already sent is not
        // given out again.
        Assert.Equal(10, Journal.CurrentMutationIndex);
    }

    [Fact]
    public void A_restart_with_entries_7_to_9_pending_uploads_them_at_once()
    {
        m_host.Start().Ready();
        m_host.Restart(beforeMarket: () => Seed(6, 10, 7, 8, 9));
        // Checked before the upload: the bank is still 0, so the 24 comes from the pending entries
        // alone.
        Assert.Equal(24, Market.GetBalanceForCurrency("coin"));
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 1));
        Assert.Equal(new[] { 7, 8, 9 }, Indices(m_host.Uploads[0]));
        m_host.Settle();
        Assert.Equal(24, m_host.Economy.Bank["coin"]);
        // The amount has moved from the journal to the bank; counting both would show 48, and
        // dropping the entries without taking the new bank would show 0.
        Assert.Equal(24, Market.GetBalanceForCurrency("coin"));
    }

    [Fact]
    public void An_acknowledged_upload_is_on_disk_before_its_entries_go_so_a_crash_after_it_keeps_the_balance()
    {
        // 100, plus 1 from the set-up, minus 30 gives the 71 expected below, both before and after
        // the restart.
        m_host.Economy.SetBank("coin", 100);
        StartAfterAnUpload();
        Market.DoCurrencyTransaction("coin", -30, "spend");
        m_host.Settle();
        Assert.Equal(71, Market.GetBalanceForCurrency("coin"));

        // No clean quit and no backend: only the cache file written at the acknowledgement holds the new balance.
        Network.OverrideForThisFlow = Reachability.NotReachable;
        m_host.Restart(quitCleanly: false, beforeMarket: () => Network.OverrideForThisFlow = Reachability.NotReachable);
        Assert.Empty(Journal.GetPendingMutations());
        Assert.Equal(71, Market.GetBalanceForCurrency("coin"));
    }

    [Fact]
    public void An_answer_without_an_acknowledgement_deletes_nothing()
    {
        StartAfterAnUpload();
        // Set only now, because the set-up needs a real acknowledgement to empty the journal.
        m_host.Economy.AnswerWithoutAcknowledgement = true;
        Market.DoCurrencyTransaction("coin", -1, null);
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 2));
        m_host.PumpFor(0.3);
        // The backend has booked the spend, but the client has no index to prove it and must keep
        // the entry. Sending it again does no harm, since the fake skips indices it has applied.
        Assert.Single(Journal.GetPendingMutations());
        Assert.Single(m_host.EntriesOnDisk());
    }

    [Fact]
    public void An_acknowledgement_never_reaches_past_what_was_sent_nor_lowers_the_stored_index()
    {
        StartAfterAnUpload();
        // Holds back the answer to one upload, so that entry 4 can be made while 2 and 3 are still
        // under way.
        m_host.Fake.Script(FakeBackend.Mode.NoAnswer, 1, "partial-online-data");
        Market.DoCurrencyTransaction("coin", 10, null);   // 2
        Market.DoCurrencyTransaction("coin", -5, null);   // 3, fires: upload of 2 and 3, held
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 2));
        Market.DoCurrencyTransaction("coin", 7, null);    // 4, not sent
        m_host.Economy.Ack = _ => 4;                      // the backend names an index it never got
        m_host.Fake.ReleaseHeld();
        // The answered 4 is capped at 3, the highest index in that upload; taking it as it stands
        // would delete entry 4 before it was ever sent.
        Assert.True(m_host.PumpUntil(() => Journal.LastMutationIndexSent == 3));
        Assert.Equal(new[] { 4 }, Journal.GetPendingMutations().Select(m => m.mutationIndex));
        Assert.Equal(new[] { 4 }, m_host.EntriesOnDisk().Select(m => m.mutationIndex));

        m_host.Economy.Ack = _ => 2;                      // a late, lower acknowledgement
        Market.DoCurrencyTransaction("coin", -1, null);   // 5, fires: upload of 4 and 5
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 3));
        m_host.PumpFor(0.3);
        // The answered 2 lies below the stored 3, so the index stays and entries 4 and 5 remain
        // pending.
        Assert.Equal(3, Journal.LastMutationIndexSent);
        Assert.Equal(3, new PreferenceStore(m_host.Backend.Folder).GetInt(LAST_MUTATION_INDEX));
        Assert.Equal(new[] { 4, 5 }, Journal.GetPendingMutations().Select(m => m.mutationIndex));
    }

    /// <summary>
    /// Hands the settings manager a fixed settings object, so a test chooses the limits itself.
    /// </summary>
    sealed class BuiltIn : TLGameSettings.GameSettings.GameSettingsManager.IDelegate
    {
        public TLGameSettings.GameSettings.GameSettings Settings;
        public TLGameSettings.GameSettings.GameSettings GetGameSettings() => Settings;
    }

    /// <summary>
    /// Each limit is raised to its default on its own: 5000 and 3 become 10000 and 10, 10 and 10
    /// change only the time-out, and 20000 and 15 are kept because both lie above.
    /// </summary>
    [Theory]
    [InlineData(5000, 3, 10000, 10)]
    [InlineData(10, 10, 10000, 10)]
    [InlineData(20000, 15, 20000, 15)]
    public void The_send_rule_takes_its_limits_from_the_settings_never_below_the_defaults(int timeOut, int count, int expectedTimeOut, int expectedCount)
    {
        // The settings are registered in the beforeMarket step so that they are in place when the
        // journal takes its limits.
        m_host.Start(withPlayerHandler: false, beforeMarket: () =>
        {
            var settings = new TLGameSettings.GameSettings.GameSettings
            {
                mutationHistorySettings = new() { defaultTimeOut = timeOut, defaultPositiveMutationsCount = count },
            };
            var manager = new TLGameSettings.GameSettings.GameSettingsManager();
            manager.Initialise(new BuiltIn { Settings = settings });
            TLCore.Zozidovi.InitialiseGameSettingsZozidovi(manager);
        });
        Assert.Equal((expectedTimeOut, expectedCount), (Journal.TimeOutMax, Journal.CountMax));
    }

    [Fact]
    public void Without_settings_the_send_rule_keeps_its_defaults()
    {
        m_host.Start(withPlayerHandler: false);
        Assert.Equal((DEFAULT_TIMEOUT, DEFAULT_POSITIVE_MUTATIONS_COUNT), (Journal.TimeOutMax, Journal.CountMax));
    }

    [Fact]
    public void A_failed_upload_keeps_the_entries_for_the_next_one()
    {
        StartAfterAnUpload();
        // Only one upload is answered with a failure; the one after it is served normally.
        m_host.Fake.Script(FakeBackend.Mode.FailureBody, 1, "partial-online-data");
        Market.DoCurrencyTransaction("coin", -1, null);
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 2));
        m_host.PumpFor(0.3);
        Assert.Single(Journal.GetPendingMutations());
        Market.DoCurrencyTransaction("coin", -1, null);
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 3));
        // Finding both entries in the third upload also shows that entry 2 was not resent alone
        // during the pumping above, since that would have been Uploads[2] with a single index.
        Assert.Equal(new[] { 2, 3 }, Indices(m_host.Uploads[2]));
        m_host.Settle();
    }
}
