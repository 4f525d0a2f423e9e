using Engine;
using Engine.UI;
using TLCore;
using TLMarket.Market;

namespace Hoplark.Tests.Game.Results;

/// <summary>
/// Each choice of the results pop-up pays once, however often its buttons are pressed and in whatever
/// pair: the market's journal holds the entries of the first choice only. The presses are taps on the
/// pop-up's own buttons while it closes, with the real market behind the game's payments.
/// </summary>
public class PayOnceTests : IDisposable
{
    readonly ResultsHost m_host = new();
    readonly MarketManager m_market;

    public PayOnceTests()
    {
        // The game pays through the facade's market, as the running game does.
        m_market = m_host.Game.Market.Manager;
        m_host.Settings.qteSettings.rewardQTEFreeFirstTime = false;
        m_host.Settings.qteSettings.rewardQTEMultiplier = new[] { 2, 3, 5 };
        m_host.Settings.gameplaySettings.timeBeforeCollectShown = 0;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>The journal's coin entries: amount and description, in order.</summary>
    List<(int amount, string description)> Journal() =>
        m_market.MutationHistoryManager.GetPendingMutations().Select(m => (m.amount, m.description)).ToList();

    static Button ButtonOf(PopUpEarnings popup, string name) => name switch
    {
        "collect" => popup.m_collectButton,
        "double" => popup.m_doubleButton,
        "triple" => popup.m_quadButton,
        "accept" => ((PopUpResults)popup).m_qtePanel.GetComponent<RewardQTEController>().m_rewardedButton_v1.GetComponent<Button>(),
        _ => ((PopUpResults)popup).m_qtePanel.GetComponent<RewardQTEController>().m_declinedButton_v1.GetComponent<Button>(),
    };

    void Tap(Button button) => m_host.Game.Tap(button);

    [Theory]
    // A = 20 is shown; collect pays 2 × A, a video 2 × A at once and 2 × A (double) or 4 × A (triple) when it finishes.
    [InlineData("results", "collect", "collect", new[] { 40 }, 0)]
    [InlineData("results", "collect", "double", new[] { 40 }, 0)]
    [InlineData("results", "double", "double", new[] { 40, 40 }, 1)]
    [InlineData("results", "double", "collect", new[] { 40, 40 }, 1)]
    [InlineData("results", "triple", "triple", new[] { 40, 80 }, 1)]
    [InlineData("results", "triple", "collect", new[] { 40, 80 }, 1)]
    [InlineData("earnings", "collect", "collect", new[] { 40 }, 0)]
    [InlineData("earnings", "double", "collect", new[] { 40, 40 }, 1)]
    [InlineData("earnings", "triple", "triple", new[] { 40, 80 }, 1)]
    public void A_choice_pressed_twice_or_followed_by_another_pays_once(string kind, string first, string second, int[] entries, int videos)
    {
        // A target of 1 offers the triple at once; of 3, the double.
        m_host.Settings.gameplaySettings.numberOfDoublesSeenBeforeTripleGameOver = first == "triple" ? 1 : 3;
        m_host.Settings.gameplaySettings.numberOfDoublesSeenBeforeTripleWhileAway = first == "triple" ? 1 : 3;
        PopUpEarnings popup;
        if (kind == "results")
        {
            var results = m_host.OpenResults(20);
            results.DisplayCollectButton();
            popup = results;
        }
        else popup = m_host.OpenEarnings(20);
        m_host.Loop.Step(3);
        var button = ButtonOf(popup, first);
        Assert.True(button.IsInteractable(), $"{first} is not offered");

        Tap(button);
        Assert.False(popup.IsDestroyed);                                     // still closing
        Assert.All(new[] { popup.m_collectButton, popup.m_doubleButton, popup.m_quadButton }, b => Assert.False(b.Interactable));
        Tap(ButtonOf(popup, second));
        popup.OnCollectPressed();                                            // even a press that reaches the handler
        popup.OnDoublePressed();
        popup.OnQuadPressed();
        foreach (var video in m_host.Videos.ToList()) video.answer(Tovrel.RewardResult.Finished);
        m_host.Loop.Step(60);

        Assert.True(popup.IsDestroyed);
        Assert.Equal(videos, m_host.Videos.Count);
        Assert.Equal(entries.Select(a => (a, "while_away_collected")), Journal());
        Assert.Equal(entries.Sum(), m_market.GetBalanceForCurrency("coin"));
    }

    [Theory]
    // Base 40 (A = 20 doubled); the needle is held in the centre zone of 5.
    [InlineData("accept", "accept", 200)]
    [InlineData("accept", "decline", 200)]
    [InlineData("decline", "accept", 40)]
    [InlineData("decline", "decline", 40)]
    public void A_QTE_choice_pressed_twice_or_followed_by_the_other_pays_once(string first, string second, int paid)
    {
        m_host.Settings.qteSettings.rewardQTEEveryXRounds = 1;
        var popup = m_host.OpenResults(20);
        m_host.Loop.Step();
        var dial = popup.m_qtePanel.GetComponentInChildren<RewardQTEMultiplierController>();
        dial.NeedleTween.Pause();
        dial.m_needle.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;   // upright: the centre
        m_host.Loop.Step();

        Tap(ButtonOf(popup, first));
        Assert.False(ButtonOf(popup, "accept").Interactable);
        Assert.False(ButtonOf(popup, "decline").Interactable);
        if (first == "accept") m_host.Answer(Tovrel.RewardResult.Finished);
        m_host.Loop.Step(5);
        Tap(ButtonOf(popup, second));
        foreach (var video in m_host.Videos.Skip(1).ToList()) video.answer(Tovrel.RewardResult.Finished);
        m_host.Loop.StepSeconds(6);   // the coins' flight, the payment, the 2 s before the close

        Assert.True(popup.IsDestroyed);
        Assert.Equal(first == "accept" ? 1 : 0, m_host.Videos.Count);
        Assert.Equal(new[] { (paid, "qte_reward") }, Journal());
    }
}
