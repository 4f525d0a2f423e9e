/*
 * Runs the market against a scripted backend to pin how it starts: which requests follow
 * registration, which events they raise, and what a restart shows from held data before new
 * answers come. Each test seeds the fake economy, starts the host, then pumps it until the awaited
 * requests or events have arrived. Events are counted by name, and a restart begins those counts
 * again at zero, so the numbers after it belong to the second start.
 */
using Hoplark.Tests.Backend;

namespace Hoplark.Tests.Economy;

/// <summary>
/// xUnit runs test classes that share a collection name one after another, so they do not touch
/// process-wide state at the same time.
/// </summary>
[Collection("Global state")]
public class MarketStartTests : IDisposable
{
    readonly EconomyHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void After_registration_the_market_fetches_through_its_servers_and_a_restart_answers_held_first_then_fresh()
    {
        m_host.Economy.SetBank("coin", 120);
        m_host.Economy.CurrencyCodes.Add("gem");
        m_host.Economy.SetInventory("hat", 1);
        m_host.Economy.Items.Add(FakeEconomy.Item("i1", "hat", "hat-client"));
        m_host.Economy.Products.Add(FakeEconomy.Product("p1", "pack", 10));
        m_host.Start().Ready();

        // Before the player existed the market's requests were dropped; the new player asked again.
        var paths = m_host.Fake.Requests.Select(r => r.Path).ToList();
        Assert.Equal("users", paths[0]);
        // Sent in one tick, they may arrive in any order.
        Assert.Equal(new[] { "bank", "currencies", "inventory", "inventory-items", "products" },
            paths.Where(p => p is "bank" or "currencies" or "inventory-items" or "inventory" or "products").Order());
        Assert.All(m_host.Fake.Requests.Skip(1), r => Assert.True(r.SignatureValid));
        Assert.Equal(120, m_host.Market.GetBalanceForCurrency("coin"));
        Assert.Equal(1, m_host.Market.GetPlayerInventoryQuantityOfInventoryItem(m_host.Market.GetInventoryItemWithCode("hat")));
        Assert.Equal(1, m_host.Count("BankFetched"));
        // One per currency and one for the bank answer.
        Assert.True(m_host.PumpUntil(() => m_host.Count("CurrencyUpdated") == 3));
        Assert.Equal("gem", m_host.Market.GetCurrencyWithCode("gem")?.code);

        m_host.Economy.SetBank("coin", 130);
        m_host.Fake.ClearScript();
        // The script is set before the new market exists, so its very first requests go unanswered
        // and what the next checks see can come only from held data.
        m_host.Restart(beforeMarket: () => m_host.Fake.Script(FakeBackend.Mode.NoAnswer, 100));
        // The held answers are there at once; the fresh ones are held back by the backend.
        Assert.Equal(120, m_host.Market.GetBalanceForCurrency("coin"));
        Assert.Equal(0, m_host.Count("BankFetched"));
        Assert.Equal(0, m_host.Count("InventoryFetched"));
        Assert.Equal(1, m_host.Count("InventoryItemsFetched"));
        Assert.Equal(1, m_host.Count("ProductsFetched"));
        // The count began again at the restart, so these 3 come from held data; the fresh answers
        // bring it to 6 further down.
        Assert.Equal(3, m_host.Count("CurrencyUpdated"));
        Assert.Equal("pack", m_host.Market.GetProductWithCode("pack")?.code);

        m_host.Fake.ClearScript();
        m_host.Fake.ReleaseHeld();
        Assert.True(m_host.PumpUntil(() => m_host.Count("BankFetched") == 1 && m_host.Count("ProductsFetched") == 2 && m_host.Count("CurrencyUpdated") == 6));
        // Pumps on after the expected counts are reached, so that a repeated answer or event would
        // still break the exact checks below.
        m_host.PumpFor(0.3);
        Assert.Equal(1, m_host.Count("BankFetched"));
        Assert.Equal(1, m_host.Count("InventoryFetched"));
        Assert.Equal(2, m_host.Count("InventoryItemsFetched"));
        Assert.Equal(130, m_host.Market.GetBalanceForCurrency("coin"));
        // The fresh currencies replace the held ones by code instead of adding copies.
        Assert.Equal(new[] { "coin", "gem" }, m_host.Market.BankManager.Currencies.Select(c => c.code));
    }

    [Fact]
    public void A_failed_bank_answer_keeps_what_was_held()
    {
        m_host.Economy.SetBank("coin", 40);
        m_host.Start().Ready();
        m_host.Fake.Script(FakeBackend.Mode.FailureBody, 10, "bank");
        m_host.Market.BankManager.HandleNewPlayer(null);
        // One bank request came from the start and the second from HandleNewPlayer. This wait
        // shows that the request arrived, not that its failure was handled, hence the extra
        // pumping after it.
        Assert.True(m_host.PumpUntil(() => m_host.Fake.RequestsTo("bank").Count == 2));
        m_host.PumpFor(0.3);
        Assert.Equal(40, m_host.Market.GetBalanceForCurrency("coin"));
        Assert.Equal(1, m_host.Count("BankFetched"));
    }
}
