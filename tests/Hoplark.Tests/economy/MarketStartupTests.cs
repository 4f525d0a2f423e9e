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
        updates = 0;
        Zozidovi.Market.DoCurrencyTransaction("coin", 12, "while_away_collected");
        Assert.Equal(42, Zozidovi.Market.GetBalanceForCurrency("coin"));
        Assert.Equal(1, updates);
        Assert.True(m_host.PumpUntil(() => economy.Bank["coin"] == 42));
        var upload = m_host.Fake.RequestsTo("partial-online-data").Single();
        Assert.Equal("while_away_collected", (string)upload.Args["queue"]![0]!["parameters"]!["description"]);
        Assert.Equal(42, Zozidovi.Market.GetBalanceForCurrency("coin"));
    }
}
