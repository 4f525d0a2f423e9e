/*
 * Follows currency changes from the market to the "currency_transaction" analytics events, which
 * EconomyHost's recording provider collects in a list. Records filters that list and Fields turns
 * an entry into a tuple that can be compared whole. Tests clear the list after start-up, so that
 * only their own changes are counted.
 */
using Engine.Storage;
using Hoplark.Tests.Backend;
using TLMarket.Market;
using TLServer.Server;
using Engine.Net;

namespace Hoplark.Tests.Economy;

/// <summary>Every soft-currency change the journal takes is reported once, after it is saved, with the balance it left.</summary>
[Collection("Global state")]
public class CurrencyRecordTests : IDisposable
{
    readonly EconomyHost m_host = new();

    public void Dispose() => m_host.Dispose();

    MarketManager Market => m_host.Market;

    List<Dictionary<string, object>> Records() => m_host.Analytics.Where(e => e.name == "currency_transaction").Select(e => e.values).ToList();

    void StartWithBank(int coins)
    {
        m_host.Economy.SetBank("coin", coins);
        m_host.Start().Ready();
        // Scripted only after Ready, so the starting bank arrives normally while later uploads go
        // unanswered and the changes stay pending on top of it.
        m_host.Fake.Script(FakeBackend.Mode.NoAnswer, 100, "partial-online-data");
        m_host.Analytics.Clear();
    }

    [Fact]
    public void A_change_is_reported_with_the_balance_it_left_and_a_change_of_nothing_is_not()
    {
        StartWithBank(100);
        Market.DoCurrencyTransaction("coin", 40, "while_away_collected");
        Market.DoCurrencyTransaction("coin", -30, "upgrade_purcahsed");
        Market.DoCurrencyTransaction("coin", 0, "nothing");

        var records = Records();
        Assert.Equal(2, records.Count);
        // Each balance includes the changes before it: 100 + 40 = 140, then 140 - 30 = 110.
        Assert.Equal(("soft_currency_coin", 40L, 140L, "while_away_collected"), Fields(records[0]));
        Assert.Equal(("soft_currency_coin", -30L, 110L, "upgrade_purcahsed"), Fields(records[1]));
    }

    [Fact]
    public void A_change_the_offline_cap_refuses_is_not_reported()
    {
        m_host.Start(withPlayerHandler: false);
        Network.OverrideForThisFlow = Reachability.NotReachable;
        m_host.Journal.SetMutationCap("coin", MutationHistoryManager.ObjectType.BANK, 100);
        m_host.Analytics.Clear();
        Market.DoCurrencyTransaction("coin", 60, "a");
        // The cap applies to the running total: 41 alone would fit under 100, but 60 + 41 = 101
        // does not.
        Market.DoCurrencyTransaction("coin", 41, "b");
        Assert.Equal(new[] { "a" }, Records().Select(r => (string)r["game_currency_context"]));
    }

    [Fact]
    public void Changes_saved_together_are_reported_after_the_save_and_not_at_all_when_it_failed()
    {
        StartWithBank(0);
        bool reportedInside = false;
        Assert.True(Market.DoInOneSave(() =>
        {
            Market.DoCurrencyTransaction("coin", 20, "qte_reward");
            // Sampled while the action is still running, so a report sent before the save would
            // show up here.
            reportedInside = Records().Count > 0;
        }));
        Assert.False(reportedInside);
        Assert.Equal(("soft_currency_coin", 20L, 20L, "qte_reward"), Fields(Records().Single()));

        // A store that cannot be written (a folder stands where its temporary file goes): the change is undone, nothing reported.
        m_host.Analytics.Clear();
        // The store writes through this temporary path, so a directory of that name makes the save
        // fail without touching the stored file.
        string temp = PreferenceStore.Current.FilePath + ".tmp";
        Directory.CreateDirectory(temp);
        try
        {
            Assert.False(Market.DoInOneSave(() => Market.DoCurrencyTransaction("coin", 50, "while_away_collected")));
        }
        finally
        {
            // Removed even when the assertion fails, so that later writes to the store can
            // succeed.
            Directory.Delete(temp);
        }
        Assert.Empty(Records());
        // Still the 20 from the first save; the refused 50 has left no trace in the balance.
        Assert.Equal(20, Market.GetBalanceForCurrency("coin"));
    }

    /// <summary>
    /// Convert.ToInt64 accepts any boxed integer type, whereas a direct cast to long would throw on
    /// a boxed int.
    /// </summary>
    static (string type, long change, long balance, string context) Fields(Dictionary<string, object> r) =>
        ((string)r["game_currency_type"], Convert.ToInt64(r["game_currency_adjustment"]), Convert.ToInt64(r["game_currency_balance"]), (string)r["game_currency_context"]);
}
