using Engine;
using Engine.UI;
using Hoplark.Tests.Game.Run;
using static Hoplark.Tests.Game.UIProbe;

namespace Hoplark.Tests.EndToEnd;

/// <summary>What the results card shows after played runs: the hat a chest gave on a reward QTE round, the free round's look.</summary>
public class PlayedResultsLookTests
{
    [Theory]
    [InlineData(true)]    // the first QTE, free
    [InlineData(false)]   // a QTE after a video
    public void A_qte_round_after_a_chest_shows_the_hat_it_gave(bool free)
    {
        using var run = new RunHost();
        run.Game.Host.Clock.StartUtcAt(1_700_000_000_000L);
        var settings = GameSettingsReader.Current();
        settings.qteSettings.rewardQTEEveryXRounds = 2;
        RoundManager.Instance.m_everyRoundValue = 2;
        settings.chestSettings.numRoundsBetweenChest = 1;
        if (!free) Tovrel.SetBool(BucketGameplay.HAS_SEEN_RV_QTE, true);
        Tovrel.s_rewardAds = () => (_, answer) => answer(Tovrel.RewardResult.Finished);

        // Run 1: no chest yet; collect.
        var results = ResultsEndToEndTests.PlayToResults(run);
        Assert.True(run.StepUntil(() => results.m_collectButton.SceneObject.ActiveSelf, 600));
        run.Game.Tap(results.m_collectButton);
        run.Step(40);

        // Run 2: the chest drops and gives its hat; its results are the QTE round.
        results = ResultsEndToEndTests.PlayToResults(run);
        run.Step(60);
        Assert.True(results.m_qtePanel.ActiveInHierarchy);
        Assert.Equal("baseball_cap", Tovrel.GetString(BucketGameplay.CURRENT_HAT, ""));
        Assert.True(results.m_qteHatRow.ActiveInHierarchy, $"the hat row is not shown: self {results.m_qteHatRow.ActiveSelf} hat \"{ChestManager.Instance.GetClientIDOfHat()}\" parent {results.m_qteHatRow.Transform.Parent.SceneObject.Name} {results.m_qteHatRow.Transform.Parent.SceneObject.ActiveInHierarchy}");
        var hat = Assert.Single(results.m_qteHatModels, m => m.SceneObject.ActiveInHierarchy);
        Assert.Equal("baseball_cap", hat.m_modelID);
        Assert.Empty(DrawnOver(run.Loop, hat.SceneObject.GetComponent<Image>()).Select(g => g.SceneObject.Name));
        Assert.True(OnScreen(ScreenBox(results.m_qteHatRow)));

        // Free or paid, the round says what to do and its accept button is live.
        var qte = results.m_qtePanel.GetComponent<RewardQTEController>();
        var accept = new[] { qte.m_rewardedButton_v1, qte.m_rewardedButton_v2 }.Single(b => b.ActiveInHierarchy).GetComponent<Button>();
        Assert.Equal(!free, qte.m_rewardedButton_v1.Transform.Find("VideoIcon")?.SceneObject.ActiveSelf ?? true);
        Assert.True(accept.IsInteractable(), "the accept button is shut");
        Assert.Equal(Color.White, accept.TargetGraphic.Tint);
        Assert.Empty(DrawnOver(run.Loop, accept.TargetGraphic).Select(g => g.SceneObject.Name));
        var texts = results.m_qtePanel.GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Value).ToList();
        Assert.Contains(ResultsTexts.Get("QTE.Caption"), texts);
        Assert.Contains(ResultsTexts.Get("QTE.Claim"), accept.GetComponentsInChildren<Text>().Select(t => t.Value));
    }
}
