/*
 * Builds the tutorial pop-up in code: a dimmed root, three hint cards and one continue button they
 * share. Each card's state is registered with the animator, the UIAnimator's list and the
 * AnimStateView, under the same name that Initialise later plays. The state's event then reveals
 * the button, and pressing it closes the pop-up.
 */
using System.Numerics;
using Engine;
using Engine.UI;

public sealed partial class FTUE
{
    /// <summary>A hint card per tutorial state; each state shows the continue button near its end.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("FTUE");
        root.GetComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        var popup = root.AddComponent<FTUE>();
        var ui = root.GetComponent<TLCore.UI.UIAnimator>();
        var animator = ui.m_animator;
        var view = root.AddComponent<AnimStateView>();
        view.m_animator = ui;
        foreach (var (state, key) in new[] { (ANIM_FTUE01, "FTUE.StageOne"), (ANIM_FTUE02, "FTUE.StageTwo"), (ANIM_FTUE03, "FTUE.StageThree") })
        {
            // The event sits at 0.9 of a state 0.6 long, so about 0.54 in.
            animator.AddState(state, 0.6f).AddEvent(0.9f, nameof(AnimEventShowContinueButton));
            ui.m_animStates.Add(new TLCore.UI.UIAnimState(state));
            // Each hint is one object with its panel and shadow, so a hidden hint leaves no shadow over the shown one.
            var hint = GameUI.Rect("Hint" + state, root.Transform, new Vector2(460f, 200f), new Vector2(0f, 120f));
            var card = GameUI.RoundedPanel("Card", hint, new Vector2(460f, 200f), Vector2.Zero, GameUI.Panel);
            GameUI.Fit(GameUI.Label("Text", card, Tovrel.GetLocalisedText(key), 38f, new Vector2(420f, 170f), Vector2.Zero, GameUI.Ink), 20f, wrap: true);
            hint.SceneObject.SetActive(false);
            view.m_views.Add((state, hint.SceneObject));
        }
        animator.AddState(ANIM_DEFAULT);
        ui.m_animStates.Add(new TLCore.UI.UIAnimState(ANIM_DEFAULT));
        // One binding serves all three states, because their events carry the same method name.
        animator.BindEvent(nameof(AnimEventShowContinueButton), popup.AnimEventShowContinueButton);
        var button = GameUI.Button("ContinueButton", root.Transform, Tovrel.GetLocalisedText("FTUE.GoButton"), new Vector2(240f, 90f), new Vector2(0f, -80f), GameUI.Green, popup.OnContinuePressed, 44f);
        popup.m_continueButton = button.SceneObject;
        // Hidden until the event fires; OnBackPressed also checks this object, so back cannot
        // close the pop-up earlier.
        popup.m_continueButton.SetActive(false);
        return root;
    }
}
