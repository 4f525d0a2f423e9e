using Engine;
using Hoplark.Tests.Game.Run;
using static PlayerCharacter.State;

namespace Hoplark.Tests.EndToEnd;

/// <summary>An afternoon of three runs through the real scenes: collect, a chest and a doubled video, then the reward QTE.</summary>
public class ResultsEndToEndTests
{
    static int s_restarts;

    [Fact]
    public void Three_runs_end_in_the_results_pay_what_the_choices_pay_and_return_to_the_start_screen()
    {
        using var run = new RunHost();
        var settings = GameSettingsReader.Current();
        settings.qteSettings.rewardQTEEveryXRounds = 3;
        RoundManager.Instance.m_everyRoundValue = 3;
        settings.chestSettings.numRoundsBetweenChest = 1;
        // The real ads manager; the player watches every video to its end and closes every interstitial.
        var ads = run.Game.UseAds();
        var videos = ads.Videos;
        var interstitials = ads.Interstitials;
        var bases = new List<int>();
        GameplayEvents.MoneyBase += bases.Add;
        int qteWin = 0;
        GameplayEvents.MoneyCollectedQTE += win => qteWin = win;
        s_restarts = 0;
        GameplayEvents.RestartedGame += () => s_restarts++;
        var market = run.Game.Market;

        // Run 1: a clean run, no chest yet (one round must pass); collect.
        var results = PlayToResults(run);
        int d1 = Distance();
        Assert.True(results.m_commonPanel.ActiveSelf);
        Assert.False(ChestManager.Instance.HasChest());
        Assert.True(run.StepUntil(() => results.m_collectButton.SceneObject.ActiveSelf, 600));
        run.Game.Tap(results.m_collectButton);
        BackAtTheStart(run, results, restarts: 1);
        Assert.Equal(2 * Math.Max(10, d1), bases[0]);    // at least 10 coins, doubled
        Assert.Equal(bases[0], market.Coins);                    // collect pays the doubled coins

        // Run 2: far enough for the first hat's chest; it drops, opens, gives its hat, and the results add its coins.
        results = PlayToResults(run);
        int d2 = Distance();
        Assert.Equal("baseball_cap", Tovrel.GetString(BucketGameplay.CURRENT_HAT, ""));
        Assert.Equal(2 * (d2 + 50), bases[1]);           // the chest's 50 coins added
        // Every interstitial of the afternoon goes one route: the run's end, the collect, then the chest's pair,
        // whose second comes in the moment the first closes and is refused by the global cool-down.
        Assert.Equal(new[] { "before_money_earned", "earning_collect", "after_chest_collected" }, interstitials);
        Assert.Equal(new[] { TLAds.Ads.AdsCheckCanShow.GLOBAL_COOLDOWN }, ads.Refusals);
        Assert.Contains(results.m_3dModels, m => m.m_modelID == "baseball_cap" && m.SceneObject.ActiveSelf);
        Assert.True(results.m_doubleButton.SceneObject.ActiveSelf || results.m_quadButton.SceneObject.ActiveSelf);
        var video = results.m_doubleButton.SceneObject.ActiveSelf ? results.m_doubleButton : results.m_quadButton;
        int factor = video == results.m_doubleButton ? 2 : 3;
        run.Game.Tap(video);
        BackAtTheStart(run, results, restarts: 2);
        Assert.Equal(bases[0] + factor * bases[1], market.Coins);
        Assert.Equal(video == results.m_doubleButton ? "double_game_over" : "triple_game_over", videos.Single());

        // Run 3: the QTE's round; the first QTE is free: accept, the coins fly, the win is paid.
        results = PlayToResults(run);
        Assert.True(results.m_qtePanel.ActiveSelf);
        Assert.False(results.m_commonPanel.ActiveSelf);
        var qte = results.m_qtePanel.GetComponent<RewardQTEController>();
        run.Step(30);
        run.Game.Tap(qte.m_rewardedButton_v1.GetComponent<Engine.UI.Button>());
        Assert.True(qte.RvButtonPressed);
        Assert.True(run.StepUntil(() => results.IsDestroyed, 600));
        BackAtTheStart(run, results, restarts: 3);
        Assert.True(qteWin >= bases[2] * 2, $"QTE win {qteWin} of base {bases[2]}");
        Assert.Equal(qteWin, qteWin / bases[2] * bases[2]);
        Assert.Equal(bases[0] + factor * bases[1] + qteWin, market.Coins);
        Assert.Single(videos);                                   // the free QTE asked for no video
        Assert.Equal(3, RoundManager.Instance.GetCurrentRound);
    }

    /// <summary>Starts a run from the start screen, plays it cleanly and waits for its results pop-up.</summary>
    internal static PopUpResults PlayToResults(RunHost run)
    {
        run.PressStart();
        run.TapLineAt(MainSceneRun.LINE_Z - 0.2f);
        run.TapRingAt(0.3f);
        run.TapRingAt(0.3f);
        Assert.True(run.StepUntil(() => run.State == FREE_FALL), $"no free fall; state {run.State}");
        run.Press();
        run.StepUntil(() => run.Player.GetCurrentFuel() <= 0f || run.State != FREE_FALL);
        run.Release();
        Assert.True(run.StepUntil(() => SceneObject.FindFirstOfType<PopUpResults>() != null, 20000), $"no results; state {run.State}");
        run.Step(2);
        return SceneObject.FindFirstOfType<PopUpResults>();
    }

    static int Distance() => DistanceManager.Instance.GetDistanceMarker().GetRoundedDistance();

    static void BackAtTheStart(RunHost run, PopUpResults results, int restarts)
    {
        run.Step(40);
        Assert.True(results.IsDestroyed);
        Assert.NotNull(run.Game.Find<StartScreen>());
        Assert.Null(run.Game.Find<GameScreen>());
        Assert.Equal(IDLE, run.State);
        Assert.Equal(1f, Time.Scale);
        Assert.False(ChestManager.Instance.ChestActive());
        Assert.Equal(restarts, s_restarts);
    }
}
