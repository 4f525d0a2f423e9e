/*
 * Follows a purchase from BuyProduct through the mutation journal to the backend, and checks that
 * it is carried out whole or not at all. StartWithCoins sets up a common shop, then each test buys
 * and compares the callback's result with the journal and the balance, and in most cases with
 * events, analytics or the disk too. The refusals covered are a price that cannot be paid, a save
 * that dies midway and a journal cap met without a connection.
 */
using Engine.Storage;
using Hoplark.Tests.Backend;
using TLMarket.Market;
using TLServer.Requests;
using TLServer.Server;
using static TLMarket.Market.MutationHistoryManager;
using Engine.Net;

namespace Hoplark.Tests.Economy;

[Collection("Global state")]
public class PurchaseTests : IDisposable
{
    readonly EconomyHost m_host = new();

    public void Dispose() => m_host.Dispose();

    MarketManager Market => m_host.Market;

    /// <summary>
    /// The product "pack" costs 50 and grants 20 coins and a hat, "dear" costs 100, and "free" has
    /// a price of -1. Events and analytics are cleared last, so that what the tests read afterwards
    /// comes from the purchase and not from start-up.
    /// </summary>
    void StartWithCoins(int coins)
    {
        m_host.Economy.SetBank("coin", coins);
        m_host.Economy.Products.Add(FakeEconomy.Product("p1", "pack", 50, sideEffects: new[] { ("currency", "coin", 20), ("item", "hat", 1) }));
        m_host.Economy.Products.Add(FakeEconomy.Product("p2", "dear", 100));
        m_host.Economy.Products.Add(FakeEconomy.Product("p3", "free", -1));
        m_host.Economy.Items.Add(FakeEconomy.Item("i1", "hat"));
        m_host.Start().Ready();
        m_host.Events.Clear();
        m_host.Analytics.Clear();
    }

    /// <summary>
    /// Other analytics events are filtered out and the order is kept, so the tests can address
    /// entries by index.
    /// </summary>
    List<(string name, Dictionary<string, object> values)> MarketAnalytics() =>
        m_host.Analytics.Where(e => e.name is "game_item" or "currency_transaction").ToList();

    [Fact]
    public void A_purchase_grants_then_spends_in_the_journal_uploads_once_and_reports_success()
    {
        StartWithCoins(100);
        var results = new List<(Product, ProductManager.PurchaseResult)>();
        // The result is read straight after this call with no pumping, so the purchase must finish
        // before BuyProduct returns; the upload follows later.
        Market.BuyProduct(Market.GetProductWithCode("pack"), (p, r) => results.Add((p, r)));

        Assert.Equal(("pack", ProductManager.PurchaseResult.SUCCESS), (results.Single().Item1?.code, results.Single().Item2));
        // The grants come before the price, and the three entries wait in this order until they
        // are uploaded.
        Assert.Equal(new[] { (ObjectType.BANK, "coin", 20), (ObjectType.INVENTORY, "hat", 1), (ObjectType.BANK, "coin", -50) },
            m_host.Journal.GetPendingMutations().Select(m => (m.objectType, m.objectKey, m.amount)));
        Assert.Equal(new[] { "pack name" }, m_host.Journal.GetPendingMutations().Where(m => m.amount < 0).Select(m => m.description));
        // 100 + 20 - 50 = 70, counted from the journal before the server has heard of the
        // purchase.
        Assert.Equal(70, Market.GetBalanceForCurrency("coin"));
        // One update for the 20 coins granted and one for the 50 spent; the hat raises none.
        Assert.Equal(new[] { "CurrencyUpdated", "CurrencyUpdated" }, m_host.Events);

        var analytics = MarketAnalytics();
        Assert.Equal(new[] { "game_item", "game_item", "currency_transaction" }, analytics.Select(e => e.name));
        Assert.Equal("purchase from product pack", analytics[0].values["game_item_context"]);
        Assert.Equal(("coin", 20), ((string)analytics[0].values["game_item_type"], (int)analytics[0].values["game_item_value"]));
        Assert.Equal(("hat", 1), ((string)analytics[1].values["game_item_type"], (int)analytics[1].values["game_item_value"]));
        var spend = analytics[2].values;
        Assert.Equal(("soft_currency_coin", -50L, 70L, "purchase_with_soft_currency"),
            ((string)spend["game_currency_type"], (long)spend["game_currency_adjustment"], (long)spend["game_currency_balance"], (string)spend["game_currency_context"]));

        Assert.True(m_host.PumpUntil(() => m_host.Uploads.Count == 1));
        // The whole purchase travels in one upload, so the server cannot receive the grant without
        // the price.
        Assert.Equal(3, m_host.Uploads[0].Args["queue"]!.AsArray().Count);
        m_host.Settle();
        Assert.Equal((70, 1), (m_host.Economy.Bank["coin"], m_host.Economy.Inventory["hat"]));
        // Once uploaded, the entries must no longer count on top of the server's 70; the net -30
        // applied twice would give 40.
        Assert.Equal(70, Market.GetBalanceForCurrency("coin"));
        Assert.True(Market.PlayerOwnsInventoryItem(Market.GetInventoryItemWithCode("hat")));
    }

    [Fact]
    public void A_purchase_that_cannot_be_afforded_writes_nothing()
    {
        // One coin short of the 100 that "dear" costs. The product priced -1 is refused in the
        // same way, however many coins are held.
        StartWithCoins(99);
        var results = new List<(Product, ProductManager.PurchaseResult)>();
        Market.BuyProduct(Market.GetProductWithCode("dear"), (p, r) => results.Add((p, r)));
        Market.BuyProduct(Market.GetProductWithCode("free"), (p, r) => results.Add((p, r)));

        Assert.Equal(new[] { ((Product)null, ProductManager.PurchaseResult.CANNOT_AFFORD), (null, ProductManager.PurchaseResult.CANNOT_AFFORD) }, results);
        Assert.Empty(m_host.Journal.GetPendingMutations());
        Assert.Empty(m_host.EntriesOnDisk());
        Assert.Empty(m_host.Events);
        Assert.Empty(MarketAnalytics());
        Assert.Equal(99, Market.GetBalanceForCurrency("coin"));
        Assert.Contains("Purchase initiated for product dear", BackendHost.Breadcrumbs);
    }

    [Fact]
    public void A_crash_during_a_purchase_keeps_neither_the_grant_nor_the_price()
    {
        StartWithCoins(100);
        var store = PreferenceStore.Current;
        int saves = 0;
        store.SaveStageReached = stage =>
        {
            // Other stages pass through; the throw comes at "written", before the save has taken
            // effect on disk. Nothing here catches it, so it must not escape from BuyProduct.
            if (stage != "written") return;
            saves++;
            throw new IOException("the process died here");
        };
        Market.BuyProduct(Market.GetProductWithCode("pack"), null);
        store.SaveStageReached = null;

        // One save carries the whole purchase; it never reached the disk.
        Assert.Equal(1, saves);
        Assert.Empty(m_host.EntriesOnDisk());
        // A second store opened on the same folder sees what a new process would see. The mutation
        // index still reads 1, which is also the default given here.
        Assert.Equal(1, new PreferenceStore(m_host.Backend.Folder).GetInt(MUTATION_INDEX, 1));
    }

    [Fact]
    public void Without_a_connection_a_purchase_that_a_cap_would_split_is_refused_whole()
    {
        StartWithCoins(100);
        Network.OverrideForThisFlow = Reachability.NotReachable;
        m_host.Journal.SetMutationCap("hat", ObjectType.INVENTORY, 0);
        // The hat's cap of 0 and the coin's cap of 10 both stand in the way offline, while the
        // price alone could be written. The purchase must end in ERROR with no entry at all,
        // leaving the balance at 100.
        m_host.Journal.SetMutationCap("coin", ObjectType.BANK, 10); // the grant of 20 coins would pass 10
        var results = new List<ProductManager.PurchaseResult>();
        Market.BuyProduct(Market.GetProductWithCode("pack"), (_, r) => results.Add(r));
        Assert.Equal(new[] { ProductManager.PurchaseResult.ERROR }, results);
        Assert.Empty(m_host.Journal.GetPendingMutations());
        Assert.Equal(100, Market.GetBalanceForCurrency("coin"));
    }
}
