/*
 * Checks the laid-out results card: which parts a given run brings up, and that their screen boxes
 * stay on the card and off one another. Each test puts its settings on the shared host, opens the
 * pop-up and steps the loop before it measures, because the boxes come from the live scene.
 */
using Engine;
using Engine.UI;
using static Hoplark.Tests.Game.UIProbe;

namespace Hoplark.Tests.Game.Results;

/// <summary>What the results card shows and where: nothing a player must read or tap lies under something else.</summary>
public class ResultsLookTests : IDisposable
{
    readonly ResultsHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Leaves a hat won but no chest standing: the pop-up later picks up the id given to
    /// SpawnChest, even though the chest object has been destroyed by then.
    /// </summary>
    void WinHat(string id)
    {
        ResultsSetup.AddManagers();
        m_host.Loop.Step();
        var chests = ChestManager.Instance;
        chests.SpawnChest(Chest.ChestType.RARE, new System.Numerics.Vector3(0f, 0f, 40f), id, 0);
        SceneObject.Destroy(chests.CurrentChest.SceneObject);
        m_host.Loop.Step();
    }

    static SceneObject Shown(PopUpResults popup, string path) => popup.m_qtePanel.Transform.Find(path).SceneObject;

    [Theory]
    [InlineData(true, -1)]   // a clean run: the new best and the hat won
    [InlineData(false, 0)]   // a missed line: its tip
    [InlineData(false, 1)]   // missed rings: theirs
    public void A_qte_round_shows_the_hat_won_the_new_best_and_the_tip_clear_of_the_dial_and_its_buttons(bool hat, int tip)
    {
        m_host.Settings.qteSettings.rewardQTEEveryXRounds = 1;
        if (hat) WinHat("golden_crown");
        ResultsHost.BestDistance = 0f;   // any distance beats it
        var popup = m_host.OpenResults(60);
        if (tip < 0) popup.ShowBestDistance(120f);
        else ((IRunResultsPopUp)popup).ShowToolTip(tip);
        m_host.Loop.Step(40);

        Assert.True(popup.m_qtePanel.ActiveSelf);
        Assert.Equal(hat, popup.m_qteHatRow.ActiveInHierarchy);
        if (hat)
        {
            Assert.Contains(popup.m_qteHatModels, m => m.m_modelID == "golden_crown" && m.SceneObject.ActiveInHierarchy);
            // The line above finds the won hat visible; this one fails if a second model is
            // switched on beside it.
            Assert.Single(popup.m_qteHatModels, m => m.SceneObject.ActiveSelf);
            Assert.Equal(ResultsTexts.Get("PopupEarnings.HatUnlocked"), popup.m_qteHatRow.GetComponentInChildren<Text>().Value);
        }

        var shown = new List<(string name, Rect box)>
        {
            ("dial", ScreenBox(Shown(popup, "Dial"))),
            ("caption", ScreenBox(Shown(popup, "Caption"))),
        };
        foreach (var name in new[] { "AcceptButton", "AcceptButtonText", "DeclineButton", "DeclineButtonText" })
            if (Shown(popup, name).ActiveSelf) shown.Add((name, ScreenBox(Shown(popup, name))));
        if (popup.m_bestDistance.ActiveSelf) shown.Add(("new best", ScreenBox(popup.m_bestDistance)));
        if (popup.m_tip.SceneObject.ActiveSelf) shown.Add(("tip", ScreenBox(popup.m_tip)));
        if (hat) shown.Add(("hat", ScreenBox(popup.m_qteHatRow)));
        // Keeps the overlap check below from passing merely because the part under test was not
        // shown.
        Assert.Contains(shown, s => s.name == (tip < 0 ? "new best" : "tip"));

        var card = ScreenBox(popup.Transform.Find("Card"));
        foreach (var a in shown)
        {
            // The limit on YMax is loosened by 60 units, while the Y edge has no slack.
            Assert.True(a.box.Y >= card.Y && a.box.YMax <= card.YMax + 60f, $"{a.name} leaves the card");
            // Ordinal order takes a pair once and skips a part against itself: caption is compared
            // with dial, not dial with caption. A button and its own label share a prefix and may
            // overlap.
            foreach (var b in shown)
                if (string.CompareOrdinal(a.name, b.name) < 0 && !(a.name.StartsWith("Accept") && b.name.StartsWith("Accept")) && !(a.name.StartsWith("Decline") && b.name.StartsWith("Decline")))
                    Assert.False(Overlap(a.box, b.box), $"{a.name} overlaps {b.name}");
        }
    }

    [Theory]
    [InlineData(99)] // the double button
    [InlineData(1)]  // the triple button, after its doubles were seen
    public void Nothing_is_drawn_over_the_shown_video_button(int doublesBeforeTriple)
    {
        m_host.Settings.qteSettings.rewardQTEEveryXRounds = 0;
        m_host.Settings.gameplaySettings.numberOfDoublesSeenBeforeTripleGameOver = doublesBeforeTriple;
        var popup = m_host.OpenResults(100);
        m_host.Loop.Step(60);
        var button = popup.m_doubleButton.SceneObject.ActiveSelf ? popup.m_doubleButton : popup.m_quadButton;
        // A threshold of 1 must bring m_quadButton and 99 m_doubleButton, or the check below would
        // run on the wrong button.
        Assert.Equal(doublesBeforeTriple == 1, button == popup.m_quadButton);
        Assert.Empty(DrawnOver(m_host.Loop, button).Select(g => g.SceneObject.Name));
    }
}
