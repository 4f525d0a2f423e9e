/*
 * Exercises the currency journal and the balance derived from it: the bank's amount plus the
 * entries not yet confirmed by the server. Tests start an EconomyHost, change currency through
 * Market or Journal, then look at balances, raised events, pending entries and the preference
 * store. Several call Restart to load the market again from what was saved, some after editing the
 * stored counters and entries or after a simulated crash. Uploads are held back by an unanswering
 * backend, by being offline or by having no player, so that entries stay pending while they are
 * examined.
 */
using Engine.Storage;
using Hoplark.Tests.Backend;
using TLMarket.Market;
using TLServer.Server;
using static TLMarket.Market.MutationHistoryManager;
using Engine.Net;

namespace Hoplark.Tests.Economy;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, and these share static
/// state such as PreferenceStore.Current.
/// </summary>
[Collection("Global state")]
public class BalanceTests : IDisposable
{
    readonly EconomyHost m_host = new();

    public void Dispose() => m_host.Dispose();

    MarketManager Market => m_host.Market;

    /// <summary>Registered with the bank in, and uploads left unanswered so entries stay pending.</summary>
    void StartHoldingUploads(int coins)
    {
        // Bank and products are set before the start, so they are there when the market first asks
        // for them.
        m_host.Economy.SetBank("coin", coins);
        m_host.Economy.Products.Add(FakeEconomy.Product("p1", "one", 1));
        m_host.Economy.Products.Add(FakeEconomy.Product("p2", "free", -1));
        m_host.Start().Ready();
        m_host.Fake.Script(FakeBackend.Mode.NoAnswer, 100, "partial-online-data");
        // Drops the events raised during start-up, so a test sees those of its own transactions.
        m_host.Events.Clear();
    }

    [Fact]
    public void Pending_spends_beyond_the_bank_read_zero_and_afford_nothing()
    {
        StartHoldingUploads(100);
        // 100 in the bank and 150 spent make -50, which is read as 0.
        Market.DoCurrencyTransaction("coin", -150, "spend");
        Assert.Equal(0, Market.GetBalanceForCurrency("coin"));
        Assert.False(Market.CanAffordProduct(Market.GetProductWithCode("one")));
        Assert.False(Market.CanAffordProduct(Market.GetProductWithCode("free")));
        // The shortfall is still counted beneath the zero: -50 + 51 gives 1. Had the stored sum
        // been cut off at 0, the balance would now be 51.
        Market.DoCurrencyTransaction("coin", 51, null);
        Assert.Equal(1, Market.GetBalanceForCurrency("coin"));
        Assert.True(Market.CanAffordProduct(Market.GetProductWithCode("one")));
        Assert.False(Market.CanAffordProduct(Market.GetProductWithCode("free")));
    }

    [Fact]
    public void Without_a_bank_the_balance_is_the_pending_sum()
    {
        m_host.Start(withPlayerHandler: false); // no player: no bank ever arrives
        Assert.Equal(0, Market.GetBalanceForCurrency("coin"));
        Market.DoCurrencyTransaction("coin", 250, null);
        Market.DoCurrencyTransaction("gem", 40, null);
        Assert.Equal(250, Market.GetBalanceForCurrency("coin"));
        Assert.Equal(40, Market.GetBalanceForCurrency("gem"));
        // One event for each transaction and no others, so starting without a player raises none.
        Assert.Equal(new[] { "CurrencyUpdated", "CurrencyUpdated" }, m_host.Events);
    }

    [Fact]
    public void A_transaction_of_zero_adds_nothing_and_raises_nothing()
    {
        StartHoldingUploads(10);
        Market.DoCurrencyTransaction("coin", 0, "nothing");
        // Calls the journal directly as well, so the zero is shown to be refused there and not
        // just in Market.
        Assert.False(m_host.Journal.DoBankTransaction("coin", 0, null));
        Assert.False(m_host.Journal.DoInventoryTransaction("hat", 0));
        Assert.Empty(m_host.Events);
        Assert.Empty(m_host.Journal.GetPendingMutations());
        // The refused changes use up no index; the counter still stands at its first value, 1.
        Assert.Equal(1, m_host.Journal.CurrentMutationIndex);
        Assert.DoesNotContain(PreferenceStore.Current.Keys, k => k.StartsWith(TRANSACTION, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(40, true)]   // 60 + 40 reaches the cap of 100 without passing it
    [InlineData(41, false)]  // 60 + 41 passes it
    [InlineData(-500, true)] // a spend never passes a cap
    public void Offline_a_cap_refuses_only_a_change_that_passes_it(int amount, bool taken)
    {
        m_host.Start(withPlayerHandler: false);
        // The cap applies offline only, so reachability is overridden before the first
        // transaction.
        Network.OverrideForThisFlow = Reachability.NotReachable;
        m_host.Journal.SetMutationCap("coin", ObjectType.BANK, 100);
        Assert.True(m_host.Journal.DoBankTransaction("coin", 60, null));
        m_host.Events.Clear();

        Assert.Equal(taken, m_host.Journal.DoBankTransaction("coin", amount, null));
        // Traced for the three rows: 60 + 40 gives 100, 60 + 41 is refused and leaves 60, and 60 -
        // 500 gives -440.
        Assert.Equal(taken ? 60 + amount : 60, m_host.Journal.GetBankMutation("coin"));
        Assert.Equal(taken ? 2 : 1, m_host.Journal.GetPendingMutations().Count);
        Assert.Equal(taken ? 1 : 0, m_host.Count("CurrencyUpdated"));

        // Online the cap is not asked.
        Network.OverrideForThisFlow = Reachability.ViaLocalNetwork;
        // 1000 alone is ten times the cap and is still accepted.
        Assert.True(m_host.Journal.DoBankTransaction("coin", 1000, null));
    }

    [Theory]
    [InlineData(1)] // the process dies saving the raised counter
    [InlineData(2)] // the process dies saving the entry, after the counter
    public void A_crash_while_adding_an_entry_never_lets_two_entries_share_an_index(int crashAtSave)
    {
        m_host.Start(withPlayerHandler: false);
        Network.OverrideForThisFlow = Reachability.NotReachable;
        m_host.Journal.DoBankTransaction("coin", 5, "kept");
        var store = PreferenceStore.Current;
        int saves = 0;
        store.SaveStageReached = stage =>
        {
            // Throws at the chosen save and at every later one, as a dead process would write
            // nothing more. With 1 neither the counter nor the entry is saved; with 2 the counter
            // is saved and the entry is not.
            if (stage == "written" && ++saves >= crashAtSave) throw new IOException("the process died here");
        };
        // The call is not guarded, so the simulated failure must stay inside the store or the
        // journal for the test to go on.
        m_host.Journal.DoBankTransaction("coin", 7, "lost");
        store.SaveStageReached = null;
        // Read before the restart, so the expectations below follow what really reached the disk
        // instead of assuming it.
        var written = m_host.EntriesOnDisk();

        // The next process reads what reached the disk and goes on; nothing that reached it is overwritten.
        m_host.Restart(withPlayerHandler: false, quitCleanly: false, beforeMarket: () => Network.OverrideForThisFlow = Reachability.NotReachable);
        Assert.Equal(written.Sum(m => m.amount), Market.GetBalanceForCurrency("coin"));
        m_host.Journal.DoBankTransaction("coin", 11, "after");
        var onDisk = m_host.EntriesOnDisk();
        Assert.Equal(written.Select(m => m.description).Append("after"), onDisk.Select(m => m.description));
        Assert.Equal(onDisk.Count, onDisk.Select(m => m.mutationIndex).Distinct().Count());
        // The saved counter must lie beyond the newest entry, or the next entry would take an
        // index already in use. A new store is opened so that the value comes from disk.
        Assert.True(onDisk[^1].mutationIndex < new PreferenceStore(m_host.Backend.Folder).GetInt(MUTATION_INDEX));
        Assert.Equal(written.Sum(m => m.amount) + 11, Market.GetBalanceForCurrency("coin"));
    }

    [Fact]
    public void Unreadable_entries_are_skipped_and_kept_and_counters_out_of_order_are_mended()
    {
        m_host.Start(withPlayerHandler: false);
        m_host.Restart(withPlayerHandler: false, beforeMarket: () =>
        {
            Network.OverrideForThisFlow = Reachability.NotReachable;
            var store = PreferenceStore.Current;
            // Counters 0 and 4 put the entries 1 to 3 in the pending range. The first is not JSON,
            // the second is valid with an amount of 9, and the third parses but has the object
            // type 7.
            store.SetInt(LAST_MUTATION_INDEX, 0);
            store.SetInt(MUTATION_INDEX, 4);
            store.SetString(TRANSACTION + 1, "{not json");
            store.SetString(TRANSACTION + 2, PlainJson.ToJson(new Mutation { mutationIndex = 2, amount = 9, type = TYPE_TRANSACTION, objectKey = "coin" }));
            store.SetString(TRANSACTION + 3, "{\"mutationIndex\":3,\"amount\":4,\"type\":\"transaction\",\"objectType\":7,\"objectKey\":\"coin\"}");
            store.Save();
        });
        // Only the second entry counts: 9, where accepting the third as well would give 13.
        Assert.Equal(9, Market.GetBalanceForCurrency("coin"));
        // The skipped text stays in the store unchanged instead of being deleted.
        Assert.Equal("{not json", PreferenceStore.Current.GetString(TRANSACTION + 1));

        m_host.Restart(withPlayerHandler: false, beforeMarket: () =>
        {
            // The last index, 8, is ahead of the next one, 5, which cannot come from normal
            // counting. The counter is expected to move to 8 + 1 = 9, so that no earlier index is
            // handed out again.
            PreferenceStore.Current.SetInt(LAST_MUTATION_INDEX, 8);
            PreferenceStore.Current.SetInt(MUTATION_INDEX, 5);
        });
        Assert.Equal(9, m_host.Journal.CurrentMutationIndex);
        m_host.Journal.DoBankTransaction("coin", 1, null);
        Assert.Equal(9, m_host.EntriesOnDisk().Single(m => m.amount == 1).mutationIndex);
    }

    [Fact]
    public void Codes_and_descriptions_are_stored_and_sent_as_data()
    {
        // Holds path steps, a quote, a line break and braces, so it would show if a code were
        // pasted into a file name, a key or JSON text without escaping.
        const string code = "../../x\";DROP TABLE\n{}";
        const string description = "a;\"b\"\\c\n</d>";
        m_host.Start().Ready();
        m_host.Fake.Script(FakeBackend.Mode.NoAnswer, 100, "partial-online-data");
        m_host.Journal.DoBankTransaction(code, -3, description);
        m_host.Journal.DoInventoryTransaction(code, 2);
        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count >= 1));
        var queue = m_host.Uploads[^1].Args["queue"]!.AsArray();
        // The parsed upload must give back both strings exactly, which shows that they were
        // escaped on the way out.
        Assert.Equal((code, description), ((string)queue[0]!["parameters"]!["currency_code"], (string)queue[0]!["parameters"]!["description"]));

        m_host.Restart(quitCleanly: false);
        var entries = m_host.Journal.GetPendingMutations();
        // After an unclean restart the entries come from disk. The inventory change had no
        // description and reads back as an empty string.
        Assert.Equal(new[] { (code, description), (code, "") }, entries.Select(m => (m.objectKey, m.description)));
        Assert.All(PreferenceStore.Current.Keys.Where(k => k.StartsWith(TRANSACTION, StringComparison.Ordinal)),
            k => Assert.Matches("^transhist_transaction_(id|[0-9]+)$", k));
        // The store's own file and its previous copy, and no file named after the code.
        Assert.Equal(new[] { "preferences.json", "preferences.previous.json" },
            Directory.GetFiles(m_host.Backend.Folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_creation_key_stays_out_of_logs_and_the_crash_reporter()
    {
        var lines = new List<string>();
        // Log lines may arrive from other threads, so the list is locked both here and while it is
        // searched.
        Action<Engine.LogLevel, string> sink = (_, line) => { lock (lines) lines.Add(line); };
        Engine.Log.AddSink(sink);
        try
        {
            m_host.Economy.Products.Add(FakeEconomy.Product("p1", "pack", 1));
            m_host.Economy.SetBank("coin", 5);
            m_host.Start().Ready();
            Market.BuyProduct(Market.GetProductWithCode("pack"), null);
            m_host.Settle();
            var key = m_host.Fake.CreationKeyOf(m_host.Backend.Server.GetAuthPlayer().authPlayerId);
            // The key has to exist first, or the searches below would prove nothing.
            Assert.False(string.IsNullOrEmpty(key));
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
            Assert.DoesNotContain(BackendHost.Breadcrumbs, b => b.Contains(key, StringComparison.Ordinal));
            // Covers the string forms too, since these are what a careless log call would print.
            Assert.DoesNotContain(key, Market.ToString() + m_host.Journal.GetPendingMutations().Aggregate("", (a, m) => a + m));
        }
        finally
        {
            // The sink is registered globally, so it is removed even when an assertion fails;
            // otherwise it would go on collecting lines from later tests.
            Engine.Log.RemoveSink(sink);
        }
    }
}
