/*
 * Checks money, named resources, stored numbers, scores and ranking through the game's singletons,
 * static events and preference store. xUnit builds a new instance of the class for each test case,
 * so the m_kit field sets up a game host before the test body runs and Dispose tears it down
 * afterwards. The expected values rely on that: a bank given 40 must hold exactly 40. Tests
 * subscribe to an event before the step they watch, then compare the events with the balance, the
 * saved text or the recorded analytics.
 */
using Engine;
using Engine.Storage;
using TLAnalytics.Analytics;
using TLGameplay;

namespace Hoplark.Tests.Kit;

public class BankTests : IDisposable
{
    readonly KitFixture m_kit = new();
    public void Dispose() => m_kit.Dispose();

    [Fact]
    public void A_purchase_beyond_the_balance_changes_nothing_and_one_within_it_is_saved_announced_and_recorded()
    {
        var bank = SimpleBank.Instance;
        bank.AddMoney(40);
        var seen = new List<long>();
        SimpleBank.MoneyValueChanged += v => seen.Add(v);
        // Counted after AddMoney, which records a transaction of its own, so only the purchases
        // below can move the number.
        int recorded = m_kit.Sent<CurrencyTransactionSchema>().Count();

        Assert.False(bank.Purchase(50));
        Assert.Equal(40, bank.Money);
        Assert.Empty(seen);
        Assert.Equal(recorded, m_kit.Sent<CurrencyTransactionSchema>().Count());

        Assert.True(bank.Purchase(30));
        Assert.Equal(new long[] { 10 }, seen);
        Assert.Equal(10, Tovrel.GetLong(SimpleBank.SIMPLE_BANK_MONEY, -1));
        var last = m_kit.Sent<CurrencyTransactionSchema>().Last();
        Assert.Equal(-30L, last.GetDictValue<AnalyticParameterTypes.GameCurrencyAdjustment, long>());
        Assert.Equal("purchase", last.GetDictValue<AnalyticParameterTypes.GameCurrencyContext, string>());
    }

    /// <summary>
    /// The last column is the change applied, not the one asked for: 100 - 250 stops at 0, so -100
    /// is recorded.
    /// </summary>
    [Theory]
    [InlineData(100, -250, 0, -100)]                       // no negative balance
    [InlineData(long.MaxValue - 5, 10, long.MaxValue, 5)]  // no wrap past the top
    [InlineData(100, 25, 125, 25)]
    public void The_balance_stays_between_zero_and_the_largest_value_and_the_change_made_is_recorded(long start, long add, long expected, long recorded)
    {
        var bank = SimpleBank.Instance;
        bank.OverrideMoney(start);
        bank.AddMoney(add);
        Assert.Equal(expected, bank.Money);
        var last = m_kit.Sent<CurrencyTransactionSchema>().Last();
        // The context shows that the last record came from AddMoney and not from setting the start
        // value.
        Assert.Equal("add_money", last.GetDictValue<AnalyticParameterTypes.GameCurrencyContext, string>());
        Assert.Equal(recorded, last.GetDictValue<AnalyticParameterTypes.GameCurrencyAdjustment, long>());
    }

    [Fact]
    public void A_negative_cost_is_refused()
    {
        var bank = SimpleBank.Instance;
        bank.AddMoney(10);
        // A balance check alone would let this through, since -5 is below 10, and subtracting it
        // would raise the money to 15.
        Assert.False(bank.Purchase(-5));
        Assert.Equal(10, bank.Money);
    }

    [Fact]
    public void Resources_are_saved_as_decimal_text_and_unknown_ids_answer_defaults()
    {
        // Saved before registration, because registering loads this value and announces it as the
        // first event, 100.
        PlayerPrefsExtension.SetLong("Resource_wood", 100);
        var resources = ResourcesManager.Instance;
        var seen = new List<(string, long)>();
        ResourcesManager.ResourceValueChanged += (r, v) => seen.Add((r, v));
        resources.RegisterResource("wood");
        resources.RegisterResource("wood");                // a second registration keeps the value
        Assert.True(resources.Purchase("wood", 30));
        Assert.False(resources.Purchase("wood", 71));
        Assert.Equal(70, resources.GetResource("wood"));
        Assert.Equal("70", PreferenceStore.Current.GetString("Resource_wood"));
        // Two events only: the repeated registration and the refused purchase of 71 raise none.
        Assert.Equal(new[] { ("wood", 100L), ("wood", 70L) }, seen);

        Assert.Equal(0, resources.GetResource("stone"));
        // Even a cost of zero is refused, so the unknown id decides here and not the balance.
        Assert.False(resources.Purchase("stone", 0));
        resources.Add("stone", 5);
        Assert.False(resources.IsRegistered("stone"));
    }

    /// <summary>
    /// Missing or empty text gives the fallback, while text that is not a number gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData("abc", 7, 0)]
    [InlineData("-12", 7, -12)]
    public void GetLong_reads_decimal_text(string stored, long fallback, long expected)
    {
        if (stored != null) PreferenceStore.Current.SetString("k", stored);
        Assert.Equal(expected, PlayerPrefsExtension.GetLong("k", fallback));
    }

    [Fact]
    public void The_end_of_a_run_keeps_the_bests_and_starts_at_zero()
    {
        // The key must match the score code's spelling letter for letter, as line-up with the
        // stored best depends on it.
        PreferenceStore.Current.SetInt("bestScoreDetaulf", 100);
        var score = ScoreManager.Instance;
        score.SetScore(150);
        score.UpdateScores();                              // session best 150, best 150
        // Stored and in-memory bests both go back to 100, so 120 beats the best but not the
        // session's 150.
        PreferenceStore.Current.SetInt("bestScoreDetaulf", 100);
        score.m_bestScore = 100;
        score.SetScore(120);
        score.UpdateScores();
        Assert.Equal(120, score.BestScore);
        Assert.Equal(120, PreferenceStore.Current.GetInt("bestScoreDetaulf"));
        Assert.Equal(150, score.BestSessionScore);
        Assert.Equal(0, score.Score);
    }

    [Fact]
    public void A_placement_change_reads_that_placement_and_the_same_placement_raises_nothing()
    {
        PreferenceStore.Current.SetInt("bestScorehard", 42);
        var score = ScoreManager.Instance;
        int raised = 0;
        ScoreManager.PlacementChanged += () => raised++;
        // This placement is already the current one, so no event is due.
        score.ChangePlacement(ScoreManager.DEFAULT);
        Assert.Equal(0, raised);
        Assert.Equal(42, score.GetBestScore("hard"));
        score.ChangePlacement("hard");
        Assert.Equal(1, raised);
        Assert.Equal(42, score.BestScore);
    }

    /// <summary>
    /// Callers drop the returned player and nothing here passes it to Ranking, so the component
    /// must get there by itself.
    /// </summary>
    static RankedPlayer Player(string name, int points, bool local)
    {
        var p = new SceneObject(name).AddComponent<RankedPlayer>();
        p.Init(name, local);
        p.SetPoints(points);
        return p;
    }

    /// <summary>
    /// Bob leads with 12. Amy and Zed tie on 10, so Zed comes first unless Amy is the local player.
    /// </summary>
    [Theory]
    [InlineData(null, "Bob,Zed,Amy")]
    [InlineData("Amy", "Bob,Amy,Zed")]
    public void The_ranking_sorts_by_points_then_the_local_player_then_names_in_reverse(string local, string expected)
    {
        var changes = 0;
        Ranking.RankingChanged += () => changes++;
        Player("Amy", 10, local == "Amy");
        Player("Bob", 12, false);
        Player("Zed", 10, false);
        // One step covers all three players, and the ranking announces them as a single change.
        m_kit.Loop.Step();
        Assert.Equal(expected, string.Join(",", Ranking.RankedPlayers.Select(p => p.Name)));
        Assert.Equal(1, changes);
    }
}
