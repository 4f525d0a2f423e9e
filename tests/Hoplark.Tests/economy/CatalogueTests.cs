/*
 * Checks what MarketManager answers about items, products, ownership and purchases, with its data
 * fetched from a fake backend. StartWithCatalogue fills the fake's lists, starts the host and
 * waits for the first answers, so stock a test wants in that first fetch has to be set before the
 * call. The tests then query the market, and some add pending transactions on top of the fetched
 * quantities. xUnit builds a new instance for each test case, so each gets its own EconomyHost and
 * disposes it afterwards.
 */
using Hoplark.Tests.Backend;
using TLCore;
using TLMarket.Market;

namespace Hoplark.Tests.Economy;

/// <summary>
/// EconomyHost resets static market events and replaces process-wide managers, so these tests must
/// not run in parallel with others doing the same; sharing a collection name ensures that.
/// </summary>
[Collection("Global state")]
public class CatalogueTests : IDisposable
{
    readonly EconomyHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Read through the host each time because Restart creates a new MarketManager; a stored
    /// reference would still point at the old one.
    /// </summary>
    MarketManager Market => m_host.Market;

    void StartWithCatalogue()
    {
        var e = m_host.Economy;
        e.Items.Add(FakeEconomy.Item("i1", "hat", "head-client", "cat-1", "r-1"));
        e.Items.Add(FakeEconomy.Item("i2", "cap", "head-client", "cat-1", "r-2"));
        e.Items.Add(FakeEconomy.Item("i3", "boot", "foot-client", "cat-2", "r-2"));
        e.Items.Add(FakeEconomy.Item("i4", "hat", "copy-client")); // a second item with a held code
        e.Groups.Add(FakeEconomy.Doc("inventory_group", "g-1", "wear"));
        e.Categories.Add(FakeEconomy.Doc("inventory_item_category", "cat-1", "heads"));
        e.Categories.Add(FakeEconomy.Doc("inventory_item_category", "cat-2", "feet"));
        e.Rarities.Add(FakeEconomy.Doc("item_rarity", "r-1", "common"));
        e.Rarities.Add(FakeEconomy.Doc("item_rarity", "r-2", "rare"));
        e.ProductCategories.Add(FakeEconomy.Doc("product_category", "pc-1", "shop"));
        e.Products.Add(FakeEconomy.Product("p1", "pack", 5, categoryId: "pc-1"));
        // No category pc-9 is registered, so this product belongs in no shop listing, yet it still
        // counts among the held products.
        e.Products.Add(FakeEconomy.Product("p2", "lost", 5, categoryId: "pc-9"));
        e.Products.Add(FakeEconomy.Product("p3", "old", 5, categoryId: "pc-1", active: false));
        e.Products.Add(FakeEconomy.Product("p4", "hidden", 5, categoryId: "pc-1", showInShop: false));
        e.Products.Add(FakeEconomy.Product("p5", "outfit", 5, sideEffects: new[] { ("item", "hat", 1), ("item", "boot", 1) }));
        m_host.Start().Ready();
    }

    [Fact]
    public void Catalogue_look_ups_answer_from_the_latest_answer()
    {
        StartWithCatalogue();
        Assert.Equal("i1", Market.GetInventoryItemWithCode("hat").objectID); // the first of two sharing a code
        Assert.Equal("i1", Market.GetInventoryItemWithClientID("head-client").objectID);
        Assert.Equal(new[] { "hat", "cap" }, Market.GetInventoryItemsByCategory("heads").Select(i => i.code));
        Assert.Empty(Market.GetInventoryItemsByCategory("hands"));
        Assert.Equal(new[] { "cap", "boot" }, Market.GetInventoryItemsByRarity("rare").Select(i => i.code));
        Assert.Empty(Market.GetInventoryItemsByRarity("legendary"));
        Assert.Equal("feet", Market.GetInventoryCategoryCode("cat-2"));
        // An unknown category id gives an empty string, while the rarity and product look-ups
        // below give null when they find nothing.
        Assert.Equal("", Market.GetInventoryCategoryCode("cat-9"));
        Assert.Equal("wear", Market.GetInventoryItemGroupWithGroupID("g-1").code);
        Assert.Equal("common", Market.GetInventoryItemRarietyWithClientID("head-client").code);
        Assert.Equal("rare", Market.GetInventoryItemRarietyWithID("r-2").code);
        // The item i4 has no rarity of its own, and sharing the code "hat" with i1 does not lend
        // it that item's "common".
        Assert.Null(Market.GetInventoryItemRarietyWithClientID("copy-client"));

        Assert.Equal(new[] { "pack" }, Market.GetAllShopProducts("shop", false).Select(p => p.code));
        // The flag lets the inactive "old" in, but "hidden" stays out because it is not shown in
        // the shop.
        Assert.Equal(new[] { "pack", "old" }, Market.GetAllShopProducts("shop", true).Select(p => p.code));
        Assert.Equal("outfit", Market.GetProductWithClientID("client-outfit").code);
        Assert.Null(Market.GetProductWithCode("nothing"));

        // A restart shows the held catalogue first; the fresh one replaces it whole.
        m_host.Economy.Products.RemoveAt(0);
        m_host.Restart();
        Assert.Equal("pack", Market.GetProductWithCode("pack")?.code);
        // Restart clears the event list, so the count of two covers the held catalogue's event and
        // then the fresh answer's.
        Assert.True(m_host.PumpUntil(() => m_host.Count("ProductsFetched") == 2));
        Assert.Null(Market.GetProductWithCode("pack"));
        Assert.Equal(4, m_host.Market.ProductManager.Products.Count);
    }

    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(1, 0, true, 1)]
    [InlineData(0, 1, true, 1)]
    [InlineData(2, -3, false, -1)] // a quantity below zero is not owned
    [InlineData(1, -1, false, 0)]
    public void An_item_is_owned_when_its_quantity_is_above_zero(int balance, int pending, bool owned, int quantity)
    {
        m_host.Economy.SetInventory("hat", balance);
        StartWithCatalogue();
        // Uploads stay unanswered, so the transaction remains pending and the quantity is the
        // fetched balance plus it: 2 and -3 give -1, not clamped to zero.
        m_host.Fake.Script(FakeBackend.Mode.NoAnswer, 100, "partial-online-data");
        var hat = Market.GetInventoryItemWithCode("hat");
        Market.DoInventoryTransaction(hat, pending);
        Assert.Equal(quantity, Market.GetPlayerInventoryQuantityOfInventoryItem(hat));
        Assert.Equal(owned, Market.PlayerOwnsInventoryItem(hat));
        Assert.Equal(owned, Zozidovi.Market.Deprecated.PlayerOwnsInventoryItem(hat));
    }

    [Fact]
    public void A_product_is_purchased_only_when_every_item_is_owned()
    {
        m_host.Economy.SetInventory("hat", 1);
        StartWithCatalogue();
        Assert.False(Market.HasPurchasedProductWithClientID("client-outfit"));
        Assert.False(Market.HasPurchasedProduct(Market.GetProductWithCode("pack"))); // no items at all
        // The pending boot counts at once, completing the outfit together with the fetched hat.
        Market.DoInventoryTransaction(Market.GetInventoryItemWithCode("boot"), 1);
        Assert.True(Market.HasPurchasedProductWithClientID("client-outfit"));
        Assert.False(Market.HasPurchasedProductWithClientID("client-none"));
    }
}
