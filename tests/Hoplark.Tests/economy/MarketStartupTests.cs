/*
 * Boots the start-up scene on a fake backend and checks coins from both sides: a transaction made
 * through the facade must reach the server's bank, and a server balance must reach the counter on
 * the start screen. Boot loads the scene, after which the tests pump the host until the market has
 * its data or its requests are held. The fake economy has to exist before Boot, since it supplies
 * the answers.
 */
using Engine;
using Hoplark.Tests.Backend;
using TLCore;
using TLMarket.Events;

namespace Hoplark.Tests.Economy;

/// <summary>The start-up scene with the real services: the market joins start-up and the facade reaches it.</summary>
[Collection("Global state")]
public class MarketStartupTests : IDisposable
{
    readonly BackendHost m_host = new();

    public void Dispose() => m_host.Dispose();

    void Boot()
    {
        StartupScene.Register(m_host.Loop);
        m_host.Loop.Scenes.Load(StartupScene.NAME);
        m_host.Loop.Step(2);
    }

    [Fact]
    public void Coins_go_through_the_facade_to_the_journal_and_reach_the_backend()
    {
        var economy = new FakeEconomy(m_host.Fake);
        economy.SetBank("coin", 30);
        int updates = 0;
        Boot();
        MarketEvents.CurrencyUpdated += () => updates++;
        Assert.NotNull(Zozidovi.Market);
        Assert.True(m_host.PumpUntil(() => Zozidovi.Market.GetBalanceForCurrency("coin") == 30));

        Assert.True(m_host.PumpUntil(() => Zozidovi.Market.GetCurrencyWithCode("coin") != null));
        // Start-up answers raise CurrencyUpdated too. Both the balance and the currency are
        // awaited first, then the count is reset, so the 1 below belongs to the transaction.
        updates = 0;
        Zozidovi.Market.DoCurrencyTransaction("coin", 12, "while_away_collected");
        Assert.Equal(42, Zozidovi.Market.GetBalanceForCurrency("coin"));
        Assert.Equal(1, updates);
        Assert.True(m_host.PumpUntil(() => economy.Bank["coin"] == 42));
        var upload = m_host.Fake.RequestsTo("partial-online-data").Single();
        Assert.Equal("while_away_collected", (string)upload.Args["queue"]![0]!["parameters"]!["description"]);
        // 30 + 12 = 42 must hold after the upload as well; a journal entry still added to the new
        // server balance would show 54.
        Assert.Equal(42, Zozidovi.Market.GetBalanceForCurrency("coin"));
    }

    [Theory]
    [InlineData("bank", "currencies")]
    [InlineData("currencies", "bank")]
    public void A_bank_answer_that_changes_the_balance_reaches_the_start_screens_counter_in_either_order(string first, string second)
    {
        var economy = new FakeEconomy(m_host.Fake);
        m_host.Fake.Script(FakeBackend.Mode.NoAnswer, 100, "bank");
        m_host.Fake.Script(FakeBackend.Mode.NoAnswer, 100, "currencies");
        MainScene.Register(m_host.Loop);
        Boot();
        BankDisplay counter = null;
        // Waits for the counter and for both requests to be held. A request arriving after
        // ClearScript would be answered at once, and the order under test would be lost.
        Assert.True(m_host.PumpUntil(() => (counter = SceneObject.FindFirstOfType<StartScreen>()?.SceneObject.GetComponentInChildren<BankDisplay>()) != null
            && m_host.Fake.HeldCount("bank") > 0 && m_host.Fake.HeldCount("currencies") > 0), "the start screen or the market's requests never came");
        Assert.Equal("0", counter.m_bankText.Value);

        economy.SetBank("coin", 500);
        m_host.Fake.ClearScript();
        m_host.Fake.ReleaseHeld(first);
        // The bank answer must move the counter without any currency being known yet.
        if (first == "bank")
            Assert.True(m_host.PumpUntil(() => counter.m_bankText.Value == "500"), "the bank answer alone left the counter at " + counter.m_bankText.Value);
        else
        {
            Assert.True(m_host.PumpUntil(() => Zozidovi.Market.GetCurrencyWithCode("coin") != null));
            // Knowing the currency changes no balance, so the counter stays at 0 until the bank
            // answer is released.
            Assert.Equal("0", counter.m_bankText.Value);
        }
        m_host.Fake.ReleaseHeld(second);
        Assert.True(m_host.PumpUntil(() => counter.m_bankText.Value == "500" && m_host.Fake.HeldCount() == 0), "the counter shows " + counter.m_bankText.Value);
    }
}
