/*
 * Builds the HUD's object tree in code and hands the parts that change during a run to the
 * GameScreen component's fields. Gauge, out-of-fuel mark, tap hint and no-run panel start hidden;
 * OnStart and UpdateGauge then decide from the player's state what shows. Jump feedback and the
 * new-best banner run apart from that, each with its own animator and an AnimStateView that pairs
 * state names with objects.
 */
using System.Numerics;
using Engine;
using Engine.UI;

public sealed partial class GameScreen
{
    /// <summary>The HUD over the run: the fuel gauge at the top, the out-of-fuel mark, jump feedback, the new-best banner.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = SceneObject.Create<RectTransform>("GameScreen");
        ((RectTransform)root.Transform).Stretch();
        var screen = root.AddComponent<GameScreen>();
        screen.m_screenID = UI.ScreenID.GAMEPLAY_SCREEN;
        // Anchored to the top edge's middle, so a negative y offset moves a piece down from the
        // edge.
        var top = new Vector2(0.5f, 1f);

        // The gauge and its shadow under one object, hidden and shown together.
        var gaugeGroup = GameUI.Rect("FuelGauge", root.Transform, new Vector2(380f, 64f), new Vector2(0f, -70f), top);
        var gaugeParent = GameUI.RoundedPanel("Panel", gaugeGroup, new Vector2(380f, 64f), Vector2.Zero, new Color(0.08f, 0.2f, 0.42f, 0.7f), small: true);
        GameUI.Label("Label", gaugeParent, Tovrel.GetLocalisedText("FuelDisplay.Boost"), 24f, new Vector2(80f, 40f), new Vector2(-140f, 0f), Color.White, true);
        var track = GameUI.RoundedPanel("Track", gaugeParent, new Vector2(260f, 30f), new Vector2(40f, 0f), new Color(1f, 1f, 1f, 0.25f), small: true, shadow: false);
        // Two units smaller than the track on each side, which leaves a thin rim of track around
        // the fuel.
        var fillRect = GameUI.Rect("Fill", track, new Vector2(256f, 26f), Vector2.Zero);
        var fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Color = GameUI.Orange;
        // UpdateGauge sets only FillAmount, as current fuel over starting fuel: 30 left of 120
        // gives 0.25, a quarter of the bar.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        screen.m_fuelGauge = fill;
        screen.m_fuelGaugeParentObj = gaugeGroup.SceneObject;
        gaugeGroup.SceneObject.SetActive(false);

        var outOfFuel = GameUI.Label("OutOfFuel", root.Transform, Tovrel.GetLocalisedText("Fuel.OutOfFuel"), 44f, new Vector2(480f, 70f), new Vector2(0f, -150f), GameUI.Red, true, top);
        screen.m_outOfFuel = outOfFuel.SceneObject;
        screen.m_outOfFuel.SetActive(false);

        var feedback = GameUI.Rect("Feedback", root.Transform, new Vector2(400f, 90f), new Vector2(0f, 120f));
        var feedbackAnim = GameUI.Animator(feedback.SceneObject, FeedbackManager.ANIM_FEEDBACKOK, FeedbackManager.ANIM_FEEDBACKGOOD, FeedbackManager.ANIM_FEEDBACKPERFECT, FeedbackManager.ANIM_FEEDBACKIDLE);
        feedback.SceneObject.AddComponent<FeedbackManager>().m_anim = feedbackAnim;
        var feedbackView = feedback.SceneObject.AddComponent<AnimStateView>();
        feedbackView.m_animator = feedbackAnim;
        // The state's name is both the word's object name and its key in m_views, so it must match
        // a state given to the animator above. The idle state is registered there but has no word.
        foreach (var (state, key, color) in new[]
                 {
                     (FeedbackManager.ANIM_FEEDBACKOK, "FlavourText.Ok", GameUI.Sky), (FeedbackManager.ANIM_FEEDBACKGOOD, "FlavourText.Great", GameUI.Green),
                     (FeedbackManager.ANIM_FEEDBACKPERFECT, "FlavourText.Perfect", GameUI.Gold),
                 })
        {
            var word = GameUI.Label(state, feedback, FlavourText(key), 56f, new Vector2(400f, 90f), Vector2.Zero, color, true);
            word.SceneObject.SetActive(false);
            feedbackView.m_views.Add((state, word.SceneObject));
        }

        var best = GameUI.Rect("NewBest", root.Transform, new Vector2(360f, 80f), new Vector2(0f, -240f), top);
        var bestAnim = GameUI.Animator(best.SceneObject, NewBest.ANIM_NEWBESTIN, NewBest.ANIM_NEWBESTLOOP, NewBest.ANIM_NEWBESTOUT);
        best.SceneObject.AddComponent<NewBest>().m_anim = bestAnim;
        var bestView = best.SceneObject.AddComponent<AnimStateView>();
        bestView.m_animator = bestAnim;
        var banner = GameUI.RoundedPanel("Banner", best, new Vector2(360f, 80f), Vector2.Zero, GameUI.Gold, shadow: false);
        GameUI.Label("Text", banner, Tovrel.GetLocalisedText("Gameplay.NewBest"), 42f, new Vector2(340f, 70f), Vector2.Zero, Color.White, true);
        // Only the banner child is hidden. The parent must stay active, because NewBest ignores a
        // new high score while its own object is inactive.
        banner.SceneObject.SetActive(false);
        bestView.m_views.Add((NewBest.ANIM_NEWBESTIN, banner.SceneObject));
        // The in and loop states share one banner; the out state has no entry of its own.
        bestView.m_views.Add((NewBest.ANIM_NEWBESTLOOP, banner.SceneObject));

        var hint = GameUI.Label("TapToJump", root.Transform, Tovrel.GetLocalisedText("Gameplay.TapToJump"), 40f, new Vector2(480f, 70f), new Vector2(0f, 260f), Color.White, true, new Vector2(0.5f, 0f));
        screen.m_ftue = hint.SceneObject;
        hint.SceneObject.SetActive(false);

        // With no run in the scene, a tap anywhere comes back to the start screen.
        var noRun = SceneObject.Create<RectTransform>("NoRunPanel", root.Transform);
        ((RectTransform)noRun.Transform).Stretch();
        noRun.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        // The button sits on the stretched panel itself, so the tap area is the whole screen and
        // not just the card.
        noRun.AddComponent<Button>().OnClick.AddListener(screen.OnNoRunTapped);
        var card = GameUI.RoundedPanel("Card", noRun.Transform, new Vector2(440f, 200f), Vector2.Zero, GameUI.Panel);
        GameUI.Label("Text", card, Tovrel.GetLocalisedText("Generic.TapToContinue"), 40f, new Vector2(400f, 160f), Vector2.Zero, GameUI.Ink);
        screen.m_noRunPanel = noRun;
        // OnStart shows the panel only when it finds no player, and OnNoRunTapped does nothing if
        // there is one.
        noRun.SetActive(false);
        return root;
    }

    /// <summary>
    /// Looks up a feedback word, and makes one from the key when the lookup hands the key itself
    /// back.
    /// </summary>
    static string FlavourText(string key)
    {
        var text = Tovrel.GetLocalisedText(key);
        // "FlavourText.Perfect" without a text becomes "PERFECT!": the part after the first dot,
        // in capitals. A key with no dot is used whole, since IndexOf gives -1 and the cut then
        // starts at 0.
        return text == key ? key.Substring(key.IndexOf('.') + 1).ToUpperInvariant() + "!" : text;
    }
}
