/*
 * Drives the while-away earnings pop-up through a ResultsHost and checks what it shows, what
 * reaches the market and when it lets time run again. A test opens the pop-up with an amount,
 * calls a press handler directly, steps the loop so the payment and the video request go through,
 * then answers the video if there is one. Payments are read from the market's transactions, and
 * the offer counts from saved values. The host must be told to use real videos, or have the facade
 * reset, before the pop-up opens.
 */
using Engine;
using Engine.Net;
using TLCore;
using TLCore.Events;
using TLCore.Stats;
using TLCore.UI;

namespace Hoplark.Tests.Game.Results;

public class EarningsPopUpTests : IDisposable
{
    readonly ResultsHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Sums only the pop-up's own entries, so a payment under another description would be missed
    /// here; the first test checks separately that there are none.
    /// </summary>
    static int Paid(MarketView market) => market.Transactions.Where(t => t.description == "while_away_collected").Sum(t => t.amount);

    [Theory]
    [InlineData("collect", Tovrel.RewardResult.Finished, 50)]
    [InlineData("double", Tovrel.RewardResult.Finished, 100)]   // 50 at once, 50 more
    [InlineData("triple", Tovrel.RewardResult.Finished, 150)]   // 50 at once, 100 more
    [InlineData("double", Tovrel.RewardResult.Skipped, 50)]
    [InlineData("triple", Tovrel.RewardResult.Failed, 50)]
    public void Configured_with_25_it_shows_25_and_pays_by_the_choice(string choice, Tovrel.RewardResult video, int total)
    {
        // A show that fails leaves the SDK no placement to read, so that case keeps the held video.
        if (video != Tovrel.RewardResult.Failed) m_host.UseRealVideos();
        // The configured 25 is shown first while AmountToGive is already 2 × 25 = 50, because the
        // golden jetpack bonus is active; the text catches up within the next second.
        var popup = m_host.OpenEarnings(25);
        Assert.Equal("25", popup.m_amountText.Value);
        Assert.Equal(50, popup.AmountToGive);
        Assert.True(popup.m_goldenJetpackBonus.ActiveSelf);
        m_host.Loop.StepSeconds(1);                                  // "GoldJPDouble", on real time while time stands still
        Assert.Equal("50", popup.m_amountText.Value);

        if (choice == "collect") popup.OnCollectPressed();
        else if (choice == "double") popup.OnDoublePressed();
        else popup.OnQuadPressed();
        m_host.Loop.Step(2);
        if (choice != "collect")
        {
            // Single also proves that one press asks for one video.
            Assert.Equal(choice == "double" ? "double_while_away" : "triple_while_away", m_host.Videos.Single().placement);
            Assert.True(popup.IsDestroyed || popup.IsClosing);     // closed whatever the video does
            m_host.Answer(video);
        }

        // The part paid at once is 50 whatever the video does. A finished one adds 50 for the
        // double or 100 for the triple; a skipped or failed one adds nothing.
        Assert.Equal(total, Paid(m_host.Market));
        Assert.All(m_host.Market.Transactions, t => Assert.Equal(("coin", "while_away_collected"), (t.currency, t.description)));
    }

    [Fact]
    public void Triple_follows_the_doubles_seen_per_type_and_a_finished_video_resets_the_count()
    {
        m_host.UseRealVideos();
        // The two targets differ so that a mix-up shows: with the game-over target of 2 the offers
        // below would run DTDT.
        m_host.Settings.gameplaySettings.numberOfDoublesSeenBeforeTripleWhileAway = 3;
        m_host.Settings.gameplaySettings.numberOfDoublesSeenBeforeTripleGameOver = 2;
        var offers = new List<string>();
        // Each opening counts as a double seen until the third reaches the target and offers the
        // triple. The fourth is a double again and leaves the count at 1, so the triple started it
        // over. Collecting does not clear the count.
        for (int i = 0; i < 4; i++)
        {
            var popup = m_host.OpenEarnings(10);
            offers.Add(popup.m_quadButton.SceneObject.ActiveSelf ? "T" : "D");
            popup.OnCollectPressed();
            m_host.Loop.Step(2);
        }
        Assert.Equal("DDTD", string.Concat(offers));
        Assert.Equal(1, Tovrel.GetInt(BucketGameplay.EARNINGS_DOUBLE_BUTTON, 0, "OFFLINE"));
        Assert.Equal(0, Tovrel.GetInt(BucketGameplay.EARNINGS_DOUBLE_BUTTON, 0, "GAME_OVER"));   // its own count

        // The double offered next is taken and watched: the count goes back to 0.
        var watched = m_host.OpenEarnings(10);
        Assert.True(watched.m_doubleButton.SceneObject.ActiveSelf);
        watched.OnDoublePressed();
        m_host.Loop.Step(2);
        m_host.Answer(Tovrel.RewardResult.Finished);
        Assert.Equal(0, Tovrel.GetInt(BucketGameplay.EARNINGS_DOUBLE_BUTTON, 0, "OFFLINE"));
    }

    [Fact]
    public void It_holds_the_time_scale_at_0_until_it_closes()
    {
        m_host.Game.Host.Now = 1_700_000_000_000;
        var popup = m_host.OpenEarnings(5);
        Assert.True(PopUpEarnings.Showing());
        Assert.Equal(0f, Time.Scale);
        // Frames go on while the scale is 0, so this shows that the pop-up keeps time stopped and
        // does not just set it once.
        m_host.Loop.Step(10);
        Assert.Equal(0f, Time.Scale);

        popup.OnCollectPressed();
        // Checked with no step in between: the press itself releases the time scale, even if the
        // pop-up is still closing.
        Assert.False(PopUpEarnings.Showing());
        Assert.Equal(1f, Time.Scale);
        Assert.True(popup.IsClosing || popup.IsDestroyed);
    }

    [Fact]
    public void Without_internet_double_shows_the_info_pop_up_and_the_earnings_stay_open_with_time_stopped()
    {
        m_host.UseRealVideos();
        Network.OverrideForThisFlow = Reachability.NotReachable;
        var popup = m_host.OpenEarnings(5);
        popup.OnDoublePressed();
        m_host.Loop.Step(3);
        Assert.NotNull(SceneObject.FindFirstOfType<PopUpInfo>());
        Assert.False(popup.IsDestroyed);
        Assert.Empty(m_host.Videos);
        // Not even the part a double pays at once is given when the video cannot be asked for.
        Assert.Empty(m_host.Market.Transactions);
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void Without_an_ads_manager_a_double_pays_the_collect_amount_and_shows_no_ad_to_show()
    {
        // No ads manager in the facade: the game's own request, as the running game makes it.
        Tovrel.Reset();
        var popup = m_host.OpenEarnings(7);
        popup.OnDoublePressed();
        m_host.Loop.Step(3);
        // 2 × 7 = 14 is the part paid at once; the second 14 would need a finished video.
        Assert.Equal(14, Paid(m_host.Market));
        var info = SceneObject.FindFirstOfType<PopUpInfo>();
        Assert.Equal(ResultsTexts.Get("PopupNoConnection.NoAdToShow"), info.m_bodyText.Value);
    }

    [Fact]
    public void A_second_press_after_the_video_request_pays_nothing_more()
    {
        m_host.UseRealVideos();
        var popup = m_host.OpenEarnings(10);
        // The handlers are called directly, so a disabled button cannot be what stops the later
        // presses. The video is never answered, which leaves 2 × 10 = 20 as the whole payment.
        popup.OnDoublePressed();
        popup.OnCollectPressed();
        popup.OnQuadPressed();
        m_host.Loop.Step(3);
        Assert.Single(m_host.Videos);
        Assert.Equal(20, Paid(m_host.Market));
    }
}
