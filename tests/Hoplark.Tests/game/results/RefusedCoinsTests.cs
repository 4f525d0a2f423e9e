using Engine;
using Engine.UI;
using TLCore.UI;
using TLMarket.Market;

namespace Hoplark.Tests.Game.Results;

/// <summary>
/// Coins the market does not take (its save refused) are never taken as paid: the pop-up stays with its
/// buttons live and says why, and the same choice pays once the market takes them again. A video's coins,
/// which arrive after its pop-up has gone, are asked for again each time the player closes the message.
/// The real market is behind the game's payments; its saves fail while a folder stands where the store's
/// temporary file goes.
/// </summary>
public class RefusedCoinsTests : IDisposable
{
    readonly ResultsHost m_host = new();
    readonly MarketManager m_market;

    public RefusedCoinsTests()
    {
        m_market = m_host.Game.Market.Manager;
        m_host.Settings.gameplaySettings.timeBeforeCollectShown = 0;
        m_host.Settings.gameplaySettings.numberOfDoublesSeenBeforeTripleGameOver = 3;
        m_host.Settings.gameplaySettings.numberOfDoublesSeenBeforeTripleWhileAway = 3;
        m_host.Settings.qteSettings.rewardQTEFreeFirstTime = false;
    }

    public void Dispose() => m_host.Dispose();

    int Coins => m_market.GetBalanceForCurrency(GameCoins.COIN);

    static PopUpInfo Message() => SceneObject.FindFirstOfType<PopUpInfo>();

    void CloseMessage()
    {
        var message = Message();
        Assert.NotNull(message);
        message.OnClosedPopUpPressed();
        Assert.True(m_host.Loop.StepUntil(() => message.IsDestroyed, 120));
    }

    [Theory]
    [InlineData("results", "collect", 40)]
    [InlineData("results", "double", 40)]      // the part a video pays at once
    [InlineData("results", "decline", 40)]     // the QTE's round: its plain coins
    [InlineData("earnings", "collect", 40)]
    [InlineData("earnings", "double", 40)]
    public void A_refused_payment_keeps_the_pop_up_open_says_so_and_the_same_choice_pays_once_later(string kind, string choice, int paid)
    {
        m_host.UseRealVideos();
        m_host.Settings.qteSettings.rewardQTEEveryXRounds = choice == "decline" ? 1 : 0;
        int restarts = 0;
        GameplayEvents.RestartedGame += () => restarts++;
        PopUpEarnings popup = kind == "results" ? m_host.OpenResults(20) : m_host.OpenEarnings(20);
        if (popup is PopUpResults results && choice != "decline") results.DisplayCollectButton();
        m_host.Loop.Step(3);
        var qte = (popup as PopUpResults)?.m_qtePanel.GetComponent<RewardQTEController>();
        Button button = choice switch
        {
            "collect" => popup.m_collectButton,
            "double" => popup.m_doubleButton,
            _ => (qte.m_declinedButton_v1.ActiveInHierarchy ? qte.m_declinedButton_v1 : qte.m_declinedButton_v2).GetComponent<Button>(),
        };

        GameHost.SavesFail(true);
        m_host.Game.Tap(button);
        m_host.Loop.Step(10);
        Assert.False(popup.IsDestroyed || popup.IsClosing);
        Assert.Equal(ResultsTexts.Get(CoinsNotStored.NOT_STORED), Message().m_bodyText.Value);
        Assert.Empty(m_host.Videos);                                  // no video for coins not stored
        Assert.Equal(0, Coins);
        Assert.Equal(0, restarts);
        CloseMessage();
        Assert.True(button.IsInteractable());

        GameHost.SavesFail(false);
        m_host.Game.Tap(button);
        m_host.Game.Tap(button);
        foreach (var video in m_host.Videos) video.answer(Tovrel.RewardResult.Skipped);
        Assert.True(m_host.Loop.StepUntil(() => popup.IsDestroyed, 600));
        Assert.Equal(paid, Coins);
        Assert.Null(Message());
        Assert.Equal(kind == "results" ? 1 : 0, restarts);
    }

    [Fact]
    public void A_QTE_win_whose_coins_are_refused_keeps_the_round_open_until_they_are_stored()
    {
        m_host.UseRealVideos();
        m_host.Settings.qteSettings.rewardQTEEveryXRounds = 1;
        var popup = m_host.OpenResults(20);
        m_host.Loop.Step();
        var qte = popup.m_qtePanel.GetComponent<RewardQTEController>();
        m_host.Game.Tap(qte.m_rewardedButton_v1.GetComponent<Button>());
        GameHost.SavesFail(true);
        m_host.Answer(Tovrel.RewardResult.Finished);
        Assert.True(m_host.Loop.StepUntil(() => Message() != null, 600), "no message");   // the coins' flight, then the refusal
        m_host.Loop.StepSeconds(3);
        Assert.False(popup.IsDestroyed || popup.IsClosing);
        Assert.Equal(0, Coins);

        GameHost.SavesFail(false);
        CloseMessage();
        Assert.True(m_host.Loop.StepUntil(() => popup.IsDestroyed, 600));
        Assert.True(Coins >= 80, $"paid {Coins}");   // the 40 base times the needle's multiplier
        // One payment taken: the one tried again.
        Assert.Equal(new[] { Coins }, m_market.MutationHistoryManager.GetPendingMutations().Select(m => m.amount));
    }

    [Fact]
    public void A_finished_video_whose_coins_are_refused_asks_again_each_time_the_message_closes_and_pays_once()
    {
        m_host.UseRealVideos();
        var popup = m_host.OpenResults(20);
        m_host.Game.Tap(popup.m_doubleButton);
        Assert.True(m_host.Loop.StepUntil(() => popup.IsDestroyed, 120));
        Assert.Equal(40, Coins);

        GameHost.SavesFail(true);
        m_host.Answer(Tovrel.RewardResult.Finished);
        m_host.Loop.Step();
        CloseMessage();                       // tried again, refused again: the message is back
        m_host.Loop.Step();
        Assert.NotNull(Message());
        Assert.Equal(40, Coins);

        GameHost.SavesFail(false);
        CloseMessage();
        m_host.Loop.Step(5);
        Assert.Null(Message());
        Assert.Equal(80, Coins);
    }
}
